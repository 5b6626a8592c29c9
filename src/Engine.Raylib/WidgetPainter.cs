/*
 * Each Paint call refills one reused draw list from the scene's UI and draws its items in list
 * order, so a later widget covers an earlier one and the finger dots land on top. Images get their
 * GPU copy from the texture cache passed in; text goes through a cache of encoded strings that
 * lasts from frame to frame. Paint has to run while a Raylib frame is being drawn, after the
 * world, or the world would cover the widgets.
 */
using System.Numerics;
using System.Text;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Draws the widgets' draw list (screen pixels, lower-left origin) over the world, flipping to
/// Raylib's top-left origin, laying text out in its rectangle with the built-in pixel font, and
/// the finger dots while two fingers are down.
/// </summary>
public sealed class WidgetPainter(TextureCache textures)
{
    private const int MaxCachedTexts = 1024;

    private readonly UiDrawList list = new();
    private readonly Dictionary<string, byte[]> utf8 = [];

    public void Paint(Scene scene, int screenHeight)
    {
        scene.Ui.BuildDrawList(list);
        foreach (var item in list.Items)
        {
            switch (item.Kind)
            {
                case UiDrawKind.FilledRect:
                    RL.DrawRectangleRec(ToScreen(item.Rect, screenHeight), ToColor(item.Color));
                    break;
                // The guards on this case and the text case let an image without a texture, or an
                // empty text, match nothing and draw nothing.
                case UiDrawKind.Image when item.Texture is { } t:
                    PaintImage(t, item, screenHeight);
                    break;
                case UiDrawKind.Text when !string.IsNullOrEmpty(item.Text):
                    PaintText(item, screenHeight);
                    break;
            }
        }

        foreach (var dot in list.FingerDots)
        {
            var p = new Vector2(dot.X, screenHeight - dot.Y);
            RL.DrawCircleV(p, list.FingerDotRadiusPixels, ToColor(list.FingerDotColor));
            RL.DrawCircleLinesV(p, list.FingerDotRadiusPixels, new Color(20, 20, 30, 200));
        }
    }

    private void PaintImage(Texture t, in UiDrawItem item, int screenHeight)
    {
        // Asking for the texture also marks it as seen, which keeps the cache's periodic clean-up
        // from unloading it.
        var gpu = textures.Get(t);
        // Rows are uploaded bottom row first, so the source rectangle's y counts from the bottom,
        // and a negative height draws it the right way up.
        var src = new Rectangle(item.Source.X, item.Source.Y + item.Source.Height, item.Source.Width, -item.Source.Height);
        if (item.FlipX)
        {
            // A negative width samples the area right to left.
            src.X += src.Width;
            src.Width = -src.Width;
        }

        RL.DrawTexturePro(gpu, src, ToScreen(item.Rect, screenHeight), Vector2.Zero, 0f, ToColor(item.Color));
    }

    private unsafe void PaintText(in UiDrawItem item, int screenHeight)
    {
        var bytes = Utf8(item.Text!);
        // Measuring and drawing must share this size and spacing, or right-aligned and centred
        // text would be misplaced.
        float size = Math.Max(6f, item.FontSize);
        float spacing = size / 10f;
        var font = RL.GetFontDefault();
        fixed (byte* p = bytes)
        {
            var measured = RL.MeasureTextEx(font, (sbyte*)p, size, spacing);
            var r = ToScreen(item.Rect, screenHeight);
            // Text wider than its rectangle is not clipped: centred, 140 pixels in a width of 100
            // start 20 left of it.
            float x = item.Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.MiddleLeft or TextAlignment.LowerLeft => r.X,
                TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => r.X + r.Width - measured.X,
                _ => r.X + (r.Width - measured.X) / 2f,
            };
            float y = item.Alignment switch
            {
                TextAlignment.UpperLeft or TextAlignment.UpperCenter or TextAlignment.UpperRight => r.Y,
                TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => r.Y + r.Height - measured.Y,
                _ => r.Y + (r.Height - measured.Y) / 2f,
            };
            RL.DrawTextEx(font, (sbyte*)p, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, ToColor(item.Color));
        }
    }

    private byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        // A new text arriving at the limit empties the whole cache, which bounds memory when
        // labels keep changing.
        if (utf8.Count >= MaxCachedTexts)
        {
            utf8.Clear();
        }

        // The extra byte stays 0 and ends the string for the native calls: "é" takes 2 bytes, so
        // the array has 3.
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8[text] = bytes;
        return bytes;
    }

    /// <summary>
    /// A rectangle at y 10, 40 high, on a 720 screen gets its top edge at 670.
    /// </summary>
    private static Rectangle ToScreen(UiRect r, int screenHeight) =>
        new(r.X, screenHeight - r.Y - r.Height, r.Width, r.Height);

    private static Color ToColor(ColorF c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    /// <summary>
    /// Clamping comes before the cast, which would wrap: 1.2 gives 306, stored as 255 rather than
    /// 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
