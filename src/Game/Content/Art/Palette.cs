/*
 * Holds fixed colours that drawing code passes to canvas calls, so that separate images share one
 * set of tones. Light and dark variants are written out as their own values, not computed from the
 * base colour. Changing one therefore leaves its siblings as they were, and alters whatever art
 * reads it.
 */
using Knockabout.Engine.Rendering;

namespace Knockabout.Game.Content.Art;

/// <summary>The colours of the game's generated art.</summary>
public static class Palette
{
    /// <summary>
    /// ConstraintArt draws this first as the largest disc of the handle and hinge pin, then covers
    /// its middle with smaller discs, leaving a rim.
    /// </summary>
    public static readonly Color32 Outline = new(34, 28, 36);
    public static readonly Color32 WoodLight = new(196, 140, 82);
    public static readonly Color32 Wood = new(160, 104, 58);
    public static readonly Color32 WoodDark = new(112, 70, 40);
    public static readonly Color32 MetalLight = new(176, 186, 196);
    public static readonly Color32 Metal = new(122, 134, 148);
    public static readonly Color32 MetalDark = new(74, 82, 96);
    public static readonly Color32 Rubber = new(214, 64, 70);
    public static readonly Color32 RubberLight = new(242, 128, 120);
    public static readonly Color32 Grass = new(92, 160, 72);
    public static readonly Color32 GrassLight = new(132, 196, 92);
    public static readonly Color32 Soil = new(116, 84, 60);
    public static readonly Color32 SoilDark = new(86, 62, 46);
    public static readonly Color32 Stone = new(128, 124, 120);
    public static readonly Color32 StoneDark = new(92, 88, 86);
    public static readonly Color32 SkyTop = new(92, 148, 214);
    public static readonly Color32 SkyBottom = new(196, 224, 240);
    public static readonly Color32 HillFar = new(150, 184, 196);
    public static readonly Color32 HillNear = new(112, 156, 140);
}
