using System.Numerics;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// A colour with float channels, the type of tints, line colours and particle colours. Channels
/// are nominally 0..1 (red, green, blue, alpha); they are not clamped here, so arithmetic can go
/// past the ends, and are clamped only where the colour is turned into bytes
/// (<see cref="ToColor32"/>) or drawn. A plain value: copying it copies the colour.
/// </summary>
public readonly record struct ColorF(float R, float G, float B, float A = 1f)
{
    public static readonly ColorF White = new(1f, 1f, 1f, 1f);
    public static readonly ColorF Black = new(0f, 0f, 0f, 1f);
    public static readonly ColorF Clear = new(0f, 0f, 0f, 0f);
    public static readonly ColorF Red = new(1f, 0f, 0f, 1f);
    public static readonly ColorF Green = new(0f, 1f, 0f, 1f);
    public static readonly ColorF Blue = new(0f, 0f, 1f, 1f);
    public static readonly ColorF Cyan = new(0f, 1f, 1f, 1f);
    public static readonly ColorF Yellow = new(1f, 1f, 0f, 1f);
    public static readonly ColorF Gray = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The same colour with another alpha.</summary>
    public ColorF WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>Straight interpolation, t clamped to 0..1.</summary>
    public static ColorF Lerp(ColorF a, ColorF b, float t)
    {
        t = float.IsNaN(t) ? 0f : Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Channel-wise product: a tint applied to a colour.</summary>
    public static ColorF operator *(ColorF a, ColorF b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static ColorF operator *(ColorF a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);

    /// <summary>Bytes, each channel clamped to 0..1 and rounded; NaN becomes 0.</summary>
    public Color32 ToColor32() => new(ToByte(R), ToByte(G), ToByte(B), ToByte(A));

    public Vector4 ToVector4() => new(R, G, B, A);

    public static implicit operator ColorF(Color32 c) => c.ToColorF();

    public static explicit operator Color32(ColorF c) => c.ToColor32();

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
