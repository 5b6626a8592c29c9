using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;

namespace Knockabout.Game.Content.Hud;

/// <summary>
/// Builds the widget objects of the HUD in a few lines each. Positions and sizes are canvas units
/// (the canvas is 720 units high whatever the window's size); anchors and pivots are 0..1.
/// </summary>
public sealed class UiFactory(Scene scene)
{
    public static readonly ColorF PanelColor = new(0.09f, 0.1f, 0.14f, 0.78f);
    public static readonly ColorF ButtonColor = new(0.22f, 0.25f, 0.33f, 1f);
    public static readonly ColorF IconColor = new(0.95f, 0.96f, 1f, 1f);
    public static readonly ColorF AccentColor = new(0.98f, 0.74f, 0.25f, 1f);
    public static readonly ColorF TextColor = new(0.95f, 0.96f, 1f, 1f);

    /// <summary>
    /// The narrowest the HUD's canvases get, in canvas units: the left column (tool strip, spawn
    /// menu and its buttons, about 305 units) and the right one (time panel and its arrow, about
    /// 290) with room between them.
    /// </summary>
    public const float HudMinimumWidth = 640f;

    /// <summary>
    /// The smallest HUD scale: the smallest text (13 units) then stays above the 10 pixels of the
    /// pixel font's own glyphs, below which strokes drop out.
    /// </summary>
    public const float HudMinimumScale = 0.8f;

    public Scene Scene { get; } = scene;

    /// <summary>A top-level canvas with the HUD's limits (<see cref="HudMinimumWidth"/> unless given, <see cref="HudMinimumScale"/>).</summary>
    public SceneObject Canvas(string name, int sortingOrder = 0, float minimumWidth = HudMinimumWidth)
    {
        var o = Scene.CreateObject(name);
        var canvas = o.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MinimumWidth = minimumWidth;
        canvas.MinimumScale = HudMinimumScale;
        o.AddComponent<RectLayout>();
        return o;
    }

    /// <summary>A bare layout rectangle.</summary>
    public SceneObject Rect(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var o = Scene.CreateObject(name, parent);
        o.AddComponent<RectLayout>().Set(anchor, anchor, pivot, position, size);
        return o;
    }

    /// <summary>A filled panel that catches presses (so touches on it never reach the world).</summary>
    public Image Panel(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, ColorF? color = null)
    {
        var image = Rect(name, parent, anchor, pivot, position, size).AddComponent<Image>();
        image.Color = color ?? PanelColor;
        return image;
    }

    /// <summary>A square button showing an icon over a rounded background.</summary>
    public Button IconButton(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, Sprite icon, Action? onClick = null)
    {
        var o = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size));
        var b = o.AddComponent<Button>();
        b.Color = ButtonColor;
        if (onClick is not null)
        {
            b.OnClick.Add(onClick);
        }

        var iconObj = Rect(name + "Icon", o, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size * 0.7f, size * 0.7f));
        var img = iconObj.AddComponent<Image>();
        img.Sprite = icon;
        img.Color = IconColor;
        img.RaycastTarget = false;
        return b;
    }

    public TextLabel Label(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, string text, float fontSize = 20f, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(name, parent, anchor, pivot, position, size).AddComponent<TextLabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Color = TextColor;
        return label;
    }

    public Slider Slider(string name, SceneObject parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, float min, float max)
    {
        var s = Rect(name, parent, anchor, pivot, position, size).AddComponent<Slider>();
        s.Color = new ColorF(0.18f, 0.2f, 0.26f, 1f);
        s.FillColor = AccentColor;
        s.MinValue = min;
        s.MaxValue = max;
        return s;
    }

    public Toggle Toggle(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size)
    {
        var t = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)).AddComponent<Toggle>();
        t.Color = ButtonColor;
        t.CheckColor = AccentColor;
        return t;
    }

    /// <summary>An icon drawn on its own (not a press target).</summary>
    public Image Icon(string name, SceneObject parent, Vector2 anchor, Vector2 position, float size, Sprite icon, ColorF? color = null)
    {
        var img = Rect(name, parent, anchor, new Vector2(0.5f, 0.5f), position, new Vector2(size, size)).AddComponent<Image>();
        img.Sprite = icon;
        img.Color = color ?? IconColor;
        img.RaycastTarget = false;
        return img;
    }
}
