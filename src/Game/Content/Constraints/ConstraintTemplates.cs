using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Constraints;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Content.Constraints;

/// <summary>
/// Builds the nine constraint-object templates and the preview line. A lined constraint object
/// carries its watcher, its renderer with the line strip and point objects, and a
/// <see cref="RopeCollider"/> with its handle; a hinge carries its watcher, a pin sprite and a
/// <see cref="PinCollider"/> with its handle. The handle is a small trigger circle with a kinematic
/// body and a sprite, tagged "Constraint", inactive in the template so that a fresh copy is never
/// found by the query that places it. Lines sit at z = -1, in front of the props.
/// </summary>
public static class ConstraintTemplates
{
    /// <summary>Depth of a lined constraint object: in front of the bodies it joins.</summary>
    public const float LineDepth = -1f;

    /// <summary>Radius of a handle's trigger circle, world units.</summary>
    public const float HandleRadius = 0.25f;

    /// <summary>Draw order of a handle among objects at its depth: above the bodies.</summary>
    public const int HandleSortingOrder = 40;

    public const float RopeWidth = 0.07f;

    public const float RodWidth = 0.1f;

    public const float SpringWidth = 0.22f;

    public static ConstraintTemplateSet Build(Scene scene)
    {
        var rope = new Material(ConstraintArt.Rope(), "Rope");
        var spring = new Material(ConstraintArt.Spring(), "Spring");
        var handle = ConstraintArt.Handle();
        var templates = new[]
        {
            Rope(scene, "Rope", rope, handle, new ColorF(1f, 1f, 1f, 1f)),
            Rope(scene, "Breakable Rope", rope, handle, new ColorF(1f, 0.8f, 0.7f, 1f)),
            Straight<FixedRopeRender>(scene, "Rod", ConstraintRemover.WatchDistance, null, RodWidth, new ColorF(0.45f, 0.5f, 0.58f, 1f), handle),
            Straight<FixedRopeRender>(scene, "Breakable Rod", ConstraintRemover.WatchDistance, null, RodWidth, new ColorF(0.66f, 0.52f, 0.4f, 1f), handle),
            Straight<FixedRopeRender>(scene, "Weld", ConstraintRemover.WatchFixed, null, RodWidth, new ColorF(0.95f, 0.7f, 0.25f, 1f), handle),
            Straight<FixedRopeRender>(scene, "Breakable Weld", ConstraintRemover.WatchFixed, null, RodWidth, new ColorF(0.9f, 0.5f, 0.3f, 1f), handle),
            Straight<FixedSpringRender>(scene, "Spring", ConstraintRemover.WatchSpring, spring, SpringWidth, ColorF.White, handle),
            Hinge(scene, "Hinge", handle, new ColorF(1f, 1f, 1f, 1f)),
            Hinge(scene, "Breakable Hinge", handle, new ColorF(1f, 0.7f, 0.6f, 1f)),
        };
        return new ConstraintTemplateSet(templates, Preview(scene));
    }

    private static SceneObject Rope(Scene scene, string name, Material material, Sprite handle, ColorF tint)
    {
        var root = Root(scene, name, ConstraintRemover.WatchDistance);
        var line = Line(root, RopeWidth, tint, material, LineTextureMode.Tile);
        var render = root.AddComponent<RopeRender>();
        render.Point1 = scene.CreateTemplate("Point1", root);
        render.Point2 = scene.CreateTemplate("Point2", root);
        render.Point3 = scene.CreateTemplate("Point3", root);
        render.lineStrip = line;
        AddLineHandle(root, line, handle);
        return root;
    }

    private static SceneObject Straight<T>(Scene scene, string name, int watch, Material? material, float width, ColorF tint, Sprite handle)
        where T : StraightLineRender, new()
    {
        var root = Root(scene, name, watch);
        var line = Line(root, width, tint, material, LineTextureMode.Stretch);
        var render = root.AddComponent<T>();
        render.Point1 = scene.CreateTemplate("Point1", root);
        render.Point3 = scene.CreateTemplate("Point3", root);
        render.lineStrip = line;
        if (render is FixedSpringRender spring)
        {
            spring.mat = material;
        }

        AddLineHandle(root, line, handle);
        return root;
    }

    private static SceneObject Hinge(Scene scene, string name, Sprite handle, ColorF tint)
    {
        var root = Root(scene, name, ConstraintRemover.WatchHinge);
        var pin = scene.CreateTemplate("Pin", root);
        var sprite = pin.AddComponent<SpriteRenderer>();
        sprite.Sprite = ConstraintArt.Pin();
        sprite.Color = tint;
        sprite.SortingOrder = HandleSortingOrder - 1;
        root.AddComponent<PinCollider>().coll = Handle(scene, root, handle);
        return root;
    }

    private static SceneObject Preview(Scene scene)
    {
        var root = scene.CreateTemplate("Rope Preview");
        root.LocalPosition = new Vector3(0f, 0f, LineDepth);
        var line = Line(root, 0.04f, new ColorF(0.3f, 1f, 1f, 0.8f), null, LineTextureMode.Stretch);
        line.PositionCount = 3;
        var render = root.AddComponent<RopePreviewRender>();
        render.Point1 = scene.CreateTemplate("Point1", root);
        render.Point3 = scene.CreateTemplate("Point3", root);
        render.lineStrip = line;
        return root;
    }

    private static SceneObject Root(Scene scene, string name, int watch)
    {
        var root = scene.CreateTemplate(name);
        root.LocalPosition = new Vector3(0f, 0f, LineDepth);
        root.AddComponent<ConstraintRemover>().index = watch;
        return root;
    }

    private static LineStrip Line(SceneObject root, float width, ColorF tint, Material? material, LineTextureMode mode)
    {
        var line = root.AddComponent<LineStrip>();
        line.Width = width;
        line.Color = tint;
        line.Material = material;
        line.TextureMode = mode;
        line.PositionCount = 2;
        return line;
    }

    private static void AddLineHandle(SceneObject root, LineStrip line, Sprite handle)
    {
        var keeper = root.AddComponent<RopeCollider>();
        keeper.line = line;
        keeper.coll = Handle(root.Scene, root, handle);
    }

    private static SceneObject Handle(Scene scene, SceneObject root, Sprite sprite)
    {
        var handle = scene.CreateTemplate("Handle", root);
        handle.Tag = Tags.Constraint;
        var body = handle.AddComponent<Body>();
        body.Kind = BodyKind.Kinematic;
        body.GravityScale = 0f;
        var circle = handle.AddComponent<CircleCollider>();
        circle.Radius = HandleRadius;
        circle.IsTrigger = true;
        var renderer = handle.AddComponent<SpriteRenderer>();
        renderer.Sprite = sprite;
        renderer.SortingOrder = HandleSortingOrder;
        handle.SetActive(false);
        return handle;
    }
}
