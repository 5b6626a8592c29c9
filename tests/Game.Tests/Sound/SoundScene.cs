using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Sound;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Tests.Sound;

/// <summary>
/// A bare scene for the sound behaviours: a main camera with a <see cref="SoundController"/> whose
/// five packs hold short test clips named "pack N impact|bullet|friction", a static floor (top at
/// y = 0, frictionless and without bounce unless asked) and bodies dropped onto it with a chosen
/// material, tag and velocity. Frames of 1/60 s.
/// </summary>
internal sealed class SoundScene
{
    public const float Frame = 1f / 60f;

    public SoundScene(string floorTag = SceneObject.DefaultTag, float floorFriction = 0f, int packCount = SoundPackNumbers.Count)
    {
        Scene = new Scene(1);
        var camera = Scene.CreateObject("Main Camera").AddComponent<Camera>();
        Scene.MainCamera = camera;
        Controller = camera.Object.AddComponent<SoundController>();
        Controller.pack = Enumerable.Range(0, packCount).Select(TestPack).ToArray();

        Floor = Scene.CreateObject("Floor");
        Floor.Tag = floorTag;
        Floor.LocalPosition = new Vector3(0f, -1f, 0f);
        var box = Floor.AddComponent<BoxCollider>();
        box.Size = new Vector2(200f, 2f);
        box.Material = new PhysicsMaterial(MaterialNames.Ground, friction: floorFriction);
    }

    public Scene Scene { get; }

    public SoundController Controller { get; }

    public SceneObject Floor { get; }

    /// <summary>
    /// A 1 m box (or a 0.5 m radius ball) with a <see cref="HitSoundController"/>, its underside
    /// <paramref name="gap"/> above the floor, moving at <paramref name="velocity"/>, without
    /// gravity unless asked. Its creation step has run.
    /// </summary>
    public HitSoundController Drop(string? material, string tag = SceneObject.DefaultTag, Vector2? velocity = null,
        float gap = 0.01f, bool ball = false, float gravityScale = 0f)
    {
        var o = Scene.CreateObject("Dropped");
        o.Tag = tag;
        o.LocalPosition = new Vector3(0f, 0.5f + gap, 0f);
        var body = o.AddComponent<Body>();
        body.GravityScale = gravityScale;
        Collider collider = ball ? o.AddComponent<CircleCollider>() : o.AddComponent<BoxCollider>();
        if (collider is CircleCollider circle)
        {
            circle.Radius = 0.5f;
        }

        if (material is not null)
        {
            collider.Material = new PhysicsMaterial(material, friction: 0f);
        }

        var sound = o.AddComponent<HitSoundController>();
        Scene.RunPendingCreations();
        body.Velocity = velocity ?? Vector2.Zero;
        return sound;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Scene.Frame(Frame);
            Scene.EndFrame();
        }
    }

    /// <summary>Which pack and kind a test clip is from ("pack 2 impact"), or none.</summary>
    public static string? Origin(AudioClip? clip) => clip?.Name[..clip.Name.LastIndexOf(' ')];

    private static SoundPack TestPack(int n) => new()
    {
        name = $"pack {n}",
        softImpact = Clips(n, "impact", 3),
        bulletImpact = Clips(n, "bullet", 2),
        friction = Clips(n, "friction", 2),
    };

    private static AudioClip[] Clips(int pack, string kind, int count) =>
        Enumerable.Range(0, count)
            .Select(i => AudioClip.Synthesize($"pack {pack} {kind} {i}", 0.5f, t => 0.5f * MathF.Sin((float)(2 * Math.PI * 300 * t))))
            .ToArray();
}
