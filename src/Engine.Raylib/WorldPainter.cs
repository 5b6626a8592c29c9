using System.Numerics;
using Knockabout.Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Draws a <see cref="RenderList"/> (world units) into the window: world points go to screen
/// pixels through the list's camera view and are flipped to Raylib's top-left origin here.
/// </summary>
public sealed class WorldPainter(TextureCache textures)
{
    public void Paint(RenderList list, int screenHeight)
    {
        var view = list.Camera;
        if (!view.HasCamera)
        {
            return;
        }

        Rlgl.DisableBackfaceCulling();
        foreach (ref readonly var item in list.Items)
        {
            if (item.Kind == DrawKind.Quads)
            {
                foreach (ref readonly var q in list.QuadsOf(item))
                {
                    PaintQuad(q, view, screenHeight);
                }
            }
            else
            {
                PaintLine(list.Lines[item.Index], list.VerticesOf(item), view, screenHeight);
            }
        }

        Rlgl.SetTexture(0);
    }

    private void PaintQuad(in Quad q, in CameraView view, int screenHeight)
    {
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        uint texId = RL.GetShapesTexture().Id;
        if (q.Texture is { } t)
        {
            var gpu = textures.Get(t);
            texId = gpu.Id;
            u0 = q.Source.X / (float)t.Width;
            u1 = (q.Source.X + q.Source.Width) / (float)t.Width;
            v0 = q.Source.Y / (float)t.Height;
            v1 = (q.Source.Y + q.Source.Height) / (float)t.Height;
        }
        else
        {
            var plain = PlainUv();
            u0 = u1 = plain.X;
            v0 = v1 = plain.Y;
        }

        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        SetColor(q.Color);
        Vertex(q.TopLeft, u0, v1, view, screenHeight);
        Vertex(q.BottomLeft, u0, v0, view, screenHeight);
        Vertex(q.BottomRight, u1, v0, view, screenHeight);
        Vertex(q.TopRight, u1, v1, view, screenHeight);
        Rlgl.End();
    }

    private void PaintLine(in LineDraw line, ReadOnlySpan<LineVertex> vertices, in CameraView view, int screenHeight)
    {
        if (vertices.Length < 4)
        {
            return;
        }

        uint texId = line.Texture is { } t ? textures.Get(t).Id : RL.GetShapesTexture().Id;
        bool textured = line.Texture is not null;
        var plain = PlainUv();
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i + 3 < vertices.Length; i += 2)
        {
            // Each pair of consecutive (left, right) vertex pairs makes one quad of the ribbon.
            var a = vertices[i];
            var b = vertices[i + 1];
            var c = vertices[i + 3];
            var d = vertices[i + 2];
            LineVertexOut(a, textured, plain, view, screenHeight);
            LineVertexOut(b, textured, plain, view, screenHeight);
            LineVertexOut(c, textured, plain, view, screenHeight);
            LineVertexOut(d, textured, plain, view, screenHeight);
        }

        Rlgl.End();
    }

    private static void LineVertexOut(in LineVertex v, bool textured, Vector2 plain, in CameraView view, int screenHeight)
    {
        SetColor(v.Color);
        Vertex(v.Position, textured ? v.Uv.X : plain.X, textured ? v.Uv.Y : plain.Y, view, screenHeight);
    }

    /// <summary>
    /// Where an untextured shape samples the shapes texture: the middle of its white area. That
    /// texture is the default font's atlas, so its middle (0.5, 0.5) may be a clear pixel, which
    /// would draw plain lines invisible.
    /// </summary>
    private static Vector2 PlainUv()
    {
        var r = RL.GetShapesTextureRectangle();
        var shapes = RL.GetShapesTexture();
        return new Vector2((r.X + r.Width / 2) / shapes.Width, (r.Y + r.Height / 2) / shapes.Height);
    }

    private static void SetColor(ColorF c) =>
        Rlgl.Color4ub(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static void Vertex(Vector2 world, float u, float v, in CameraView view, int screenHeight)
    {
        var s = view.WorldToScreen(world);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(s.X, screenHeight - s.Y);
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
