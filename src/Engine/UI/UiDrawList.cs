using System.Numerics;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.UI;

/// <summary>
/// The widgets' draw model for one frame, filled by <see cref="UiSystem.BuildDrawList"/>:
/// <see cref="Items"/> in draw order (first drawn first, so later items are on top), then the
/// finger dots to draw over everything. Screen pixels, lower-left origin. Keep one list and refill
/// it every frame: its buffers grow to the largest frame and are then reused without allocating.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> items = [];
    private readonly List<Vector2> fingerDots = [];

    public IReadOnlyList<UiDrawItem> Items => items;

    /// <summary>Centres of the finger dots (see <see cref="Input.InputState.FingerDots"/>).</summary>
    public IReadOnlyList<Vector2> FingerDots => fingerDots;

    /// <summary>Dot radius in pixels at the reference height (720 px); scaled like the canvases.</summary>
    public float FingerDotRadius { get; set; } = 10f;

    public ColorF FingerDotColor { get; set; } = new(1f, 1f, 1f, 0.6f);

    /// <summary>The dot radius in screen pixels for this frame.</summary>
    public float FingerDotRadiusPixels { get; internal set; } = 10f;

    public void Clear()
    {
        items.Clear();
        fingerDots.Clear();
    }

    internal void AddRect(UiRect rect, ColorF color)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            items.Add(new UiDrawItem(UiDrawKind.FilledRect, rect, color));
        }
    }

    internal void AddImage(UiRect rect, Texture texture, PixelRect source, ColorF color, bool flipX = false)
    {
        if (color.A > 0f && rect.Width > 0f && rect.Height > 0f)
        {
            items.Add(new UiDrawItem(UiDrawKind.Image, rect, color, texture, source, FlipX: flipX));
        }
    }

    internal void AddText(UiRect rect, string text, float fontSize, ColorF color, TextAlignment alignment)
    {
        if (color.A > 0f && text.Length > 0 && fontSize > 0f && float.IsFinite(fontSize))
        {
            items.Add(new UiDrawItem(UiDrawKind.Text, rect, color, null, default, text, fontSize, alignment));
        }
    }

    internal void AddDot(Vector2 centre) => fingerDots.Add(centre);
}
