/*
 * Builds a scene with one canvas and a manual input source, and steps it frame by frame for the UI
 * tests. The pointer helpers change the source and then run a frame, so the scene has handled the
 * input when they return; input set directly on Source waits for the next Frame call.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Input;
using Knockabout.Engine.UI;

namespace Knockabout.Engine.Tests.UI;

/// <summary>A scene with a screen canvas and a scripted mouse; helpers to add laid-out widgets and click.</summary>
internal sealed class UiFixture
{
    public UiFixture(float width = 1280, float height = 720)
    {
        Scene = new Scene { ScreenSize = new Vector2(width, height) };
        Scene.InputSource = Source;
        CanvasObject = Scene.CreateObject("Canvas");
        Canvas = CanvasObject.AddComponent<Canvas>();
    }

    public Scene Scene { get; }

    public ManualInputSource Source { get; } = new();

    public SceneObject CanvasObject { get; }

    public Canvas Canvas { get; }

    public static readonly Vector2 Centre = new(0.5f, 0.5f);

    public T Add<T>(string name, SceneObject? parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
        where T : Widget, new()
    {
        // A null parent means the canvas, so position and size are then in canvas units, which
        // equal pixels at the default 1280 x 720.
        var o = Scene.CreateObject(name, parent ?? CanvasObject);
        var w = o.AddComponent<T>();
        w.Layout!.Set(anchorMin, anchorMax, pivot, position, size);
        return w;
    }

    /// <summary>A widget anchored and pivoted at the lower left of its parent, so position = lower-left corner.</summary>
    public T AddAt<T>(string name, float x, float y, float w, float h, SceneObject? parent = null) where T : Widget, new() =>
        Add<T>(name, parent, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public void Frame() => Scene.Frame(1f / 60f);

    public void Press(Vector2 at)
    {
        Source.ButtonDown(0, at);
        Frame();
    }

    public void MoveTo(Vector2 at)
    {
        Source.MoveMouse(at);
        Frame();
    }

    /// <summary>
    /// With no position given, null goes to the source; Tap relies on this to release where it
    /// pressed.
    /// </summary>
    public void Release(Vector2? at = null)
    {
        Source.ButtonUp(0, at);
        Frame();
    }

    public void Tap(Vector2 at)
    {
        // Press and release take a frame each, so a tap advances the scene by two frames.
        Press(at);
        Release();
    }
}
