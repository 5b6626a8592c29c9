using Knockabout.Engine.Core;

namespace Knockabout.Engine.UI;

/// <summary>Canvases, widget events and the widget hit test. STUB: filled in by the widget work.</summary>
public sealed class UiSystem
{
    private readonly Scene scene;

    internal UiSystem(Scene scene) => this.scene = scene;

    internal Scene Scene => scene;

    internal void ProcessEvents()
    {
    }
}
