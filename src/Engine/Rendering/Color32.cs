namespace Knockabout.Engine.Rendering;

/// <summary>
/// A colour of four bytes (red, green, blue, alpha; 0..255), the pixel format of a
/// <see cref="Texture"/>. Laid out as R, G, B, A in memory so a pixel array can be uploaded as is.
/// Converts losslessly to <see cref="ColorF"/> (channel / 255) and back with rounding.
/// </summary>
[System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential, Pack = 1)]
public readonly record struct Color32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color32 White = new(255, 255, 255, 255);
    public static readonly Color32 Black = new(0, 0, 0, 255);
    public static readonly Color32 Clear = new(0, 0, 0, 0);

    public ColorF ToColorF() => new(R / 255f, G / 255f, B / 255f, A / 255f);
}
