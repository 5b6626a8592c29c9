using System.Numerics;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>
/// The hover settles on the widget under a resting pointer and follows, in the next frame, every
/// change that moves another widget under it or this one away: the pointer, a layout setting, a
/// move, a hit flag, a canvas setting, the screen, the structure, who listens to presses.
/// </summary>
public class HoverTests
{
    private static readonly Vector2 Pointer = new(150, 150);

    /// <summary>Each case builds on a button at (100, 100) 100 x 100 under the pointer and a small plain image on top of it, off the pointer; returns the change and the widget hovered after it (null: none).</summary>
    private static readonly Dictionary<string, Func<UiFixture, Button, Image, (Action Change, Func<Widget?> Hovered)>> Cases = new()
    {
        ["the pointer moves off"] = (f, b, i) => (() => f.Source.MoveMouse(new Vector2(20, 20)), () => null),
        ["the button shrinks away"] = (_, b, i) => (() => b.Layout!.SizeDelta = new Vector2(20, 20), () => null),
        ["the button is re-pivoted away"] = (_, b, i) => (() => b.Layout!.Pivot = Vector2.One, () => null),
        ["the button is moved away by its object"] = (_, b, i) => (() => b.Object.LocalPosition = new Vector3(400, 400, 0), () => null),
        ["the button stops catching the pointer"] = (_, b, i) => (() => b.RaycastTarget = false, () => null),
        ["the button stops being interactable"] = (_, b, i) => (() => b.Interactable = false, () => null),
        ["the button is deactivated"] = (_, b, i) => (() => b.Object.SetActive(false), () => null),
        ["the canvas scales with a smaller screen"] = (f, b, i) => (() => f.Scene.ScreenSize = new Vector2(640, 360), () => null),
        ["the canvas's design size halves"] = (f, b, i) => (() => f.Canvas.ReferenceResolution = new Vector2(640, 360), () => null),
        ["the image grows over the button"] = (_, b, i) => (() => i.Layout!.SizeDelta = new Vector2(300, 300), () => null),
        ["the image grows over it and takes presses"] = (_, b, i) => (() => { i.Layout!.SizeDelta = new Vector2(300, 300); i.OnPress.Add(_ => { }); }, () => i),
        ["the image slides over it"] = (_, b, i) => (() => i.Layout!.AnchoredPosition = new Vector2(140, 140), () => null),
        ["a canvas with a button there is ordered above"] = (f, b, i) => { var over = OverlayButton(f); return (() => over.Object.Parent!.GetComponent<Canvas>()!.SortingOrder = 3, () => over); },
    };

    public static TheoryData<string> Changes => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_hover_follows_each_change_in_the_next_frame(string what)
    {
        var setUp = Cases[what];
        var f = new UiFixture();
        var button = f.AddAt<Button>("button", 100, 100, 100, 100);
        var image = f.AddAt<Image>("image", 120, 120, 10, 10);
        var (change, hovered) = setUp(f, button, image);
        f.MoveTo(Pointer);
        f.Frame();
        f.Frame();
        Assert.Same(button, f.Scene.Ui.HoveredWidget);

        change();
        f.Frame();
        Assert.True(ReferenceEquals(hovered(), f.Scene.Ui.HoveredWidget), $"{what}: hovered {f.Scene.Ui.HoveredWidget?.Object.Name ?? "nothing"}");
    }

    /// <summary>A button under the pointer on a second canvas, below the first one until its order is raised.</summary>
    private static Button OverlayButton(UiFixture f)
    {
        var overlay = f.Scene.CreateObject("Overlay");
        overlay.AddComponent<Canvas>().SortingOrder = -1;
        var o = f.Scene.CreateObject("overlay button", overlay);
        var b = o.AddComponent<Button>();
        b.Layout!.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(120, 120), new Vector2(60, 60));
        return b;
    }
}
