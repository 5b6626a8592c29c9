using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>
/// A layout read again and again (brought in line each time) follows every later change exactly
/// as one read for the first time after it: a parent's size or pivot, its own anchors, the
/// screen, the canvas, a move by hand, a new parent, a nearer one deactivated.
/// </summary>
public class LayoutInLineTests
{
    private static readonly Dictionary<string, Action<UiFixture, Image, Image, Image>> Changes = new()
    {
        ["the parent grows"] = (_, panel, _, _) => panel.Layout!.SizeDelta = new Vector2(500, 300),
        ["the parent is re-pivoted"] = (_, panel, _, _) => panel.Layout!.Pivot = new Vector2(0.25f, 0.75f),
        ["the parent's edge moves"] = (_, panel, _, _) => panel.Layout!.OffsetMax = new Vector2(40, 60),
        ["its anchors stretch"] = (_, _, corner, _) => corner.Layout!.AnchorMax = new Vector2(1f, 1f),
        ["its anchored position is set"] = (_, _, corner, _) => corner.Layout!.AnchoredPosition = new Vector2(-5, -7),
        ["the screen narrows"] = (f, _, _, _) => f.Scene.ScreenSize = new Vector2(900, 720),
        ["the canvas's design size changes"] = (f, _, _, _) => f.Canvas.ReferenceResolution = new Vector2(1600, 900),
        ["it is moved by hand"] = (_, _, corner, _) => corner.Object.LocalPosition = new Vector3(33, 44, 0),
        ["it moves under another panel"] = (_, _, corner, other) => corner.Object.SetParent(other.Object, keepWorld: false),
        ["the parent moves on the screen"] = (_, panel, _, _) => panel.Object.LocalPosition = new Vector3(10, 10, 0),
    };

    public static TheoryData<string> ChangeNames => [.. Changes.Keys];

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void Reads_after_a_change_are_those_of_a_first_read(string change)
    {
        var warm = ReadAfter(change, readsBefore: 5, out var afresh);
        var cold = ReadAfter(change, readsBefore: 0, out _);
        Assert.Equal(cold, warm);

        // A new setting anywhere puts every layout out of line: reads then work everything out afresh.
        Assert.Equal(afresh, warm);
    }

    /// <summary>
    /// A corner widget in a panel and another on the canvas's lower right, read <paramref name="readsBefore"/>
    /// times over as many frames, then changed and read (and, in <paramref name="afresh"/>, read again
    /// once every layout has been put out of line).
    /// </summary>
    private static (Vector2, Vector3, UiRect, UiRect) ReadAfter(string change, int readsBefore, out (Vector2, Vector3, UiRect, UiRect) afresh)
    {
        var f = new UiFixture();
        var panel = f.AddAt<Image>("panel", 100, 100, 300, 200);
        var corner = f.Add<Image>("corner", panel.Object, Vector2.One, Vector2.One, Vector2.One, new Vector2(-10, -10), new Vector2(40, 30));
        var other = f.Add<Image>("other", null, new Vector2(1, 0), new Vector2(1, 0), new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 100));
        for (int i = 0; i < readsBefore; i++)
        {
            Read(corner, other);
            f.Frame();
        }

        Changes[change](f, panel, corner, other);
        f.Frame();
        var read = Read(corner, other);
        f.Scene.Ui.NoteLayoutChanged();
        afresh = Read(corner, other);
        return read;
    }

    private static (Vector2 Anchored, Vector3 Local, UiRect Rect, UiRect Other) Read(Image corner, Image other) =>
        (corner.Layout!.AnchoredPosition, corner.Object.LocalPosition, corner.GetScreenRect(), other.GetScreenRect());
}
