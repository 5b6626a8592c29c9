using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.UI;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Spawning;

/// <summary>
/// Explains the spawn buttons in one small label beside the button: the entry's name once the
/// pointer has rested on a spawn button for <see cref="restSeconds"/> of real time (moving by more
/// than <see cref="restPixels"/> starts the wait again; a press hides it), and after a click that
/// spawned nothing, <see cref="HintTexts.DragIntoWorld"/> for <see cref="hintSeconds"/>. The label's
/// box is sized to its text from the font size (an estimate of the pixel font's advance). Lives on
/// the spawn canvas for the scene's life; the box is hidden (inactive) while there is nothing to say.
/// </summary>
public sealed class SpawnButtonHint : Behaviour
{
    /// <summary>Width of one character as a share of the font size (the pixel font's advance with its spacing).</summary>
    private const float CharacterWidth = 0.62f;

    /// <summary>The box that moves beside the button (pivot at its left middle).</summary>
    public RectLayout? box;

    public TextLabel? label;

    public float restSeconds = 0.4f;

    public float restPixels = 4f;

    public float hintSeconds = 1.5f;

    /// <summary>Space between the button and the box, and around the text, in canvas units.</summary>
    public float margin = 12f;

    private SpawnButtonGesture? resting;
    private Vector2 restAt;
    private float restTime;
    private SceneObject? tapped;
    private float hintLeft;

    /// <summary>The drag hint beside <paramref name="button"/>, for <see cref="hintSeconds"/> from now.</summary>
    public void ShowDragHint(SceneObject button)
    {
        tapped = button;
        hintLeft = hintSeconds;
    }

    /// <summary>The text the label shows, or null while it is hidden.</summary>
    public string? Shown => Component.Exists(box) && box.Object.ActiveSelf && Component.Exists(label) ? label.Text : null;

    protected override void OnLateFrame()
    {
        float dt = Time.UnscaledDeltaTime;
        if (hintLeft > 0f)
        {
            hintLeft -= dt;
            if (SceneObject.Exists(tapped) && Scene.Ui.PressedWidget is null)
            {
                Show(tapped, HintTexts.DragIntoWorld);
                return;
            }

            hintLeft = 0f;
        }

        var pointer = Scene.Input.PointerPosition;
        var gesture = Scene.Ui.HoveredWidget?.Object.GetComponent<SpawnButtonGesture>();
        if (gesture is null || Scene.Ui.PressedWidget is not null)
        {
            resting = null;
            Hide();
            return;
        }

        if (!ReferenceEquals(gesture, resting) || Vector2.Distance(pointer, restAt) > restPixels)
        {
            resting = gesture;
            restAt = pointer;
            restTime = 0f;
            Hide();
            return;
        }

        restTime += dt;
        if (restTime >= restSeconds)
        {
            Show(gesture.Object, NameOf(gesture));
        }
        else
        {
            Hide();
        }
    }

    private static string NameOf(SpawnButtonGesture gesture)
    {
        var template = gesture.spawner?.GO;
        if (template is null)
        {
            return "";
        }

        if (template.Name.StartsWith(ObjectNames.CopyContainer, StringComparison.Ordinal))
        {
            return template.Children.Count == 0 ? HintTexts.EmptyCopySlot : HintTexts.CopiedObjects;
        }

        return template.Name;
    }

    private void Show(SceneObject button, string text)
    {
        if (!Component.Exists(box) || !Component.Exists(label) || button.GetComponent<RectLayout>() is not { } buttonLayout)
        {
            return;
        }

        label.Text = text;
        box.SizeDelta = new Vector2(text.Length * label.FontSize * CharacterWidth + 2f * margin, label.FontSize + 2f * margin);
        box.Object.SetActive(true);
        var rect = buttonLayout.GetScreenRect();
        float scale = MathF.Abs(box.Object.LossyScale.X);
        box.Object.Position = new Vector3(rect.X + rect.Width + margin * scale, rect.Center.Y, box.Object.Position.Z);
    }

    private void Hide()
    {
        if (Component.Exists(box) && box.Object.ActiveSelf)
        {
            box.Object.SetActive(false);
        }
    }
}
