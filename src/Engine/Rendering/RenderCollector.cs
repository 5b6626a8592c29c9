/*
 * Turns a scene into flat draw buffers plus sorted items that name runs in them. Collect fixes the
 * camera view first, then walks the components and hands sprites, lines and particle systems to
 * their own Add method. Each Add method works out world-space geometry, drops what is not finite
 * or lies outside the view, appends the rest to the shared RenderList and records one item holding
 * the start and length of its run. Runs must therefore be contiguous: nothing else may append
 * between reading a start index and adding its item. Sorting comes last, once every item is in.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;

namespace Knockabout.Engine.Rendering;

/// <summary>
/// Builds a frame's <see cref="RenderList"/> from a scene: every sprite renderer, line strip and
/// particle system that is in the world (object live and active, component enabled), seen
/// through the scene's main camera, sorted back to front. Objects at or below a body are drawn
/// at the body's pose interpolated between its last two physics states
/// (<see cref="GameTime.InterpolationAlpha"/>), so frames that fall between steps look smooth;
/// the scene's placements themselves are not touched. World-space line points are drawn where
/// they were set, since behaviours place them from current positions. Allocates nothing once
/// the list's buffers have grown to the scene.
/// </summary>
public static class RenderCollector
{
    /// <summary>Clears <paramref name="into"/> and fills it with the scene as it should be drawn now.</summary>
    public static void Collect(Scene scene, RenderList into)
    {
        // Clearing comes before the camera test, so a frame without a camera keeps nothing from
        // the previous one.
        into.Clear();
        var camera = scene.MainCamera;
        if (camera is null || !camera.InWorld)
        {
            var s = scene.ScreenSize;
            into.Camera = new CameraView(false, Vector2.Zero, Vector2.One, 0f, s, ColorF.Black);
            return;
        }

        var cp = camera.Position;
        var view = new CameraView(true, new Vector2(cp.X, cp.Y) + camera.DrawOffset, camera.HalfExtents, cp.Z, camera.ScreenSize, camera.BackgroundColor);
        into.Camera = view;
        // An infinite centre would place everything outside the view and a NaN one would make
        // every comparison false, so culling runs only with a finite centre.
        bool cull = into.CullToView && float.IsFinite(view.Center.X) && float.IsFinite(view.Center.Y);
        var cullMin = view.Min;
        var cullMax = view.Max;
        float alpha = scene.Time.InterpolationAlpha;

        var objects = scene.LiveObjects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.IsDestroyed)
            {
                continue;
            }

            var components = o.Components;
            for (int j = 0; j < components.Count; j++)
            {
                var c = components[j];
                if (!c.InWorld)
                {
                    continue;
                }

                // A component type without a case here adds nothing to the frame; a new drawable
                // needs a case and an Add method.
                switch (c)
                {
                    case SpriteRenderer sr:
                        AddSprite(into, sr, alpha, cull, cullMin, cullMax);
                        break;
                    case LineStrip line:
                        AddLine(into, line, alpha, cull, cullMin, cullMax);
                        break;
                    case ParticleSystem ps:
                        AddParticles(into, ps, alpha, cull, cullMin, cullMax);
                        break;
                }
            }
        }

        into.SortItems();
    }

    private static void AddSprite(RenderList into, SpriteRenderer r, float alpha, bool cull, Vector2 cullMin, Vector2 cullMax)
    {
        var sprite = r.Sprite;
        if (sprite is null)
        {
            return;
        }

        var o = r.Object;
        var pl = o.WorldPlacement;
        var offset = PoseOffset.For(o, alpha);
        var min = sprite.LocalMin;
        var max = sprite.LocalMax;
        // Flips negate local coordinates, so the image mirrors about the object's origin rather
        // than its own middle: with x from -0.2 to 0.8, FlipX puts the left corner at 0.2 and the
        // right one at -0.8. The corners keep their names, which is what mirrors the texture.
        float fx = r.FlipX ? -1f : 1f, fy = r.FlipY ? -1f : 1f;
        var bl = Corner(pl, offset, min.X * fx, min.Y * fy);
        var br = Corner(pl, offset, max.X * fx, min.Y * fy);
        var tr = Corner(pl, offset, max.X * fx, max.Y * fy);
        var tl = Corner(pl, offset, min.X * fx, max.Y * fy);
        // Rotation and flips can make any corner the extreme one, so the bounds take all four.
        var lo = Vector2.Min(Vector2.Min(bl, br), Vector2.Min(tr, tl));
        var hi = Vector2.Max(Vector2.Max(bl, br), Vector2.Max(tr, tl));
        if (!Finite(lo) || !Finite(hi) || (cull && Outside(lo, hi, cullMin, cullMax)))
        {
            return;
        }

        int start = into.QuadCount;
        into.AddQuad(new Quad(sprite.Texture, sprite.Rect, bl, br, tr, tl, r.Color));
        into.AddQuadsItem(start, 1, pl.Position.Z, r.SortingOrder);
    }

    /// <summary>
    /// Needs two passes: width, colour and stretched texture depend on the total length, which is
    /// known only after every point has been visited. The first pass also gives the bounds, so a
    /// rejected line never builds its ribbon.
    /// </summary>
    private static void AddLine(RenderList into, LineStrip line, float alpha, bool cull, Vector2 cullMin, Vector2 cullMax)
    {
        var points = line.Positions;
        int n = points.Length;
        if (n < 2)
        {
            return;
        }

        var o = line.Object;
        var pl = o.WorldPlacement;
        bool local = !line.UseWorldSpace;
        var offset = local ? PoseOffset.For(o, alpha) : PoseOffset.Identity;

        // Pass 1: world points, total length and bounds.
        int pointStart = into.LinePointCount;
        int vertexStart = into.LineVertexCount;
        float total = 0f;
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        var prev = Vector2.Zero;
        for (int i = 0; i < n; i++)
        {
            var p = local ? offset.Apply(Xy(pl.TransformPoint(points[i]))) : Xy(points[i]);
            if (i > 0)
            {
                total += Vector2.Distance(prev, p);
            }

            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
            // Width and colour are placeholders here; the second pass overwrites them in place.
            into.AddLinePoint(new LinePoint(p, 0f, default));
            prev = p;
        }

        // Twice the larger width is exactly the furthest a ribbon edge can reach from its point:
        // half the width times the mitre limit of 4. Raising that limit means raising this padding
        // too.
        float pad = Math.Max(line.StartWidth, line.EndWidth) * 2f;
        lo -= new Vector2(pad);
        hi += new Vector2(pad);
        if (!Finite(lo) || !Finite(hi) || !float.IsFinite(total) || (cull && Outside(lo, hi, cullMin, cullMax)))
        {
            // Takes back the points added by the first pass; quads are kept by passing their
            // current count.
            into.Truncate(into.QuadCount, pointStart, vertexStart);
            return;
        }

        // Pass 2: widths, colours and the ribbon.
        var material = line.Material;
        var scale = material?.MainTextureScale ?? Vector2.One;
        var shift = material?.MainTextureOffset ?? Vector2.Zero;
        var tint = material?.Color ?? ColorF.White;
        bool stretch = line.TextureMode == LineTextureMode.Stretch;
        var lastDir = FirstDirection(into, pointStart, n);
        float along = 0f;
        for (int i = 0; i < n; i++)
        {
            // This ref points into the list's point storage, so the loop may append vertices but
            // not points.
            ref var lp = ref into.LinePointAt(pointStart + i);
            var p = lp.Position;
            // Both directions start as the last known one, so a repeated point inherits its
            // direction instead of dividing by zero, and the final point continues its last
            // segment.
            Vector2 dirPrev = lastDir, dirNext = lastDir;
            if (i > 0)
            {
                along += Vector2.Distance(into.LinePointAt(pointStart + i - 1).Position, p);
            }

            if (i + 1 < n)
            {
                var d = into.LinePointAt(pointStart + i + 1).Position - p;
                float len = d.Length();
                if (len > 1e-6f)
                {
                    dirNext = d / len;
                }
            }

            if (i == 0)
            {
                dirPrev = dirNext;
            }

            var tangent = dirPrev + dirNext;
            float tl = tangent.Length();
            // When the line doubles straight back the two directions cancel out, and the outgoing
            // one is used instead.
            tangent = tl > 1e-6f ? tangent / tl : dirNext;
            var normal = new Vector2(-tangent.Y, tangent.X);

            // Mitre: widen the joint so the ribbon keeps its width across a bend, within reason.
            float cosHalf = Vector2.Dot(normal, new Vector2(-dirNext.Y, dirNext.X));
            // The cosine is that of half the turn: a 90 degree bend gives 0.707 and widens the
            // joint 1.41 times. The floor of 0.25 stops growth at 4 times, reached at turns of
            // about 151 degrees, so sharp corners don't shoot out into spikes.
            float mitre = 1f / Math.Max(cosHalf, 0.25f);

            // If all points coincide there is no length to divide by, so the index spreads the
            // values: three points get 0, 0.5 and 1. The divisor is at least 1 because shorter
            // lines returned early.
            float f = total > 1e-6f ? along / total : i / (float)(n - 1);
            float width = line.StartWidth + (line.EndWidth - line.StartWidth) * f;
            var color = ColorF.Lerp(line.StartColor, line.EndColor, f) * tint;
            lp = new LinePoint(p, width, color);

            float u = (stretch ? f : along) * scale.X + shift.X;
            var side = normal * (width * 0.5f * mitre);
            // The left vertex goes in before the right one at every point; the triangle strip
            // relies on this order and on exactly two vertices per point.
            into.AddLineVertex(new LineVertex(p + side, new Vector2(u, shift.Y + scale.Y), color));
            into.AddLineVertex(new LineVertex(p - side, new Vector2(u, shift.Y), color));
            lastDir = dirNext;
        }

        var draw = new LineDraw(material?.MainTexture, vertexStart, n * 2, pointStart, n);
        // Depth comes from the object even for world-space points, whose own z is dropped.
        into.AddLineItem(draw, pl.Position.Z, line.SortingOrder);
    }

    /// <summary>
    /// All surviving particles of a system share one item, so they sort as a unit and nothing from
    /// another object can draw between them.
    /// </summary>
    private static void AddParticles(RenderList into, ParticleSystem ps, float alpha, bool cull, Vector2 cullMin, Vector2 cullMax)
    {
        var live = ps.Particles;
        if (live.IsEmpty)
        {
            return;
        }

        var o = ps.Object;
        var pl = o.WorldPlacement;
        var offset = PoseOffset.For(o, alpha);
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        float baseRotation = pl.Rotation + offset.Rotation;
        var sprite = ps.Sprite;
        var texture = sprite?.Texture;
        // Without a sprite the 1 by 1 source makes the aspect 1, giving plain square quads.
        var source = sprite?.Rect ?? new PixelRect(0, 0, 1, 1);
        // Size is the particle's width and the height follows the source area: a 32 by 16 area at
        // size 1 gives half extents of 0.5 and 0.25.
        float aspect = source.Height / (float)Math.Max(source.Width, 1);
        var fade = ps.ColorOverLifetime;
        int start = into.QuadCount;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var c = local ? offset.Apply(Xy(pl.TransformPoint(p.Position))) : Xy(p.Position);
            float hw = p.Size * 0.5f, hh = hw * aspect;
            // A corner lies at most 1.42 times the larger half extent from the centre, so 1.5
            // covers any rotation without computing corners first.
            float reach = MathF.Max(hw, hh) * 1.5f;
            if (!Finite(c) || !float.IsFinite(reach) || !float.IsFinite(p.Rotation)
                || (cull && Outside(c - new Vector2(reach), c + new Vector2(reach), cullMin, cullMax)))
            {
                continue;
            }

            var (s, k) = MathF.SinCos((baseRotation + p.Rotation) * Placement.Deg2Rad);
            var ax = new Vector2(k, s) * hw;
            var ay = new Vector2(-s, k) * hh;
            var color = fade is { } f ? p.Color * f.At(p.Age01) : p.Color;
            into.AddQuad(new Quad(texture, source, c - ax - ay, c + ax - ay, c + ax + ay, c - ax + ay, color));
        }

        // Skipped particles leave no gaps, so this difference is the run's length; zero means no
        // item is added.
        int n = into.QuadCount - start;
        if (n > 0)
        {
            into.AddQuadsItem(start, n, pl.Position.Z, ps.SortingOrder);
        }
    }

    /// <summary>
    /// Finds the first segment with real length, so repeated points at the start still get a
    /// direction; a line with all points in one place falls back to the x axis.
    /// </summary>
    private static Vector2 FirstDirection(RenderList into, int start, int n)
    {
        for (int i = 0; i + 1 < n; i++)
        {
            var d = into.LinePointAt(start + i + 1).Position - into.LinePointAt(start + i).Position;
            float len = d.Length();
            if (len > 1e-6f)
            {
                return d / len;
            }
        }

        return Vector2.UnitX;
    }

    /// <summary>
    /// The placement must be applied before the pose offset, because the offset turns points about
    /// a world position.
    /// </summary>
    private static Vector2 Corner(in Placement pl, in PoseOffset offset, float x, float y) =>
        offset.Apply(Xy(pl.TransformPoint(new Vector3(x, y, 0f))));

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);

    private static bool Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>
    /// Boxes that only touch the view's edge count as inside. Comparisons with NaN are false, so
    /// callers test for finite values first.
    /// </summary>
    private static bool Outside(Vector2 lo, Vector2 hi, Vector2 min, Vector2 max) =>
        hi.X < min.X || hi.Y < min.Y || lo.X > max.X || lo.Y > max.Y;
}
