/*
 * Builds the scene shared by the detonator tests, with an explosive whose parts are all wired
 * before the first frame. Tests adjust the public parts, activate the detonator, step frames
 * through the rig, and read the outcome from Exploded, Count and the bodies returned by Crate.
 */
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Tests.Living;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>
/// A human scene without gravity and an explosive at (0, 5): a 0.2 m ball body with a detonator
/// (radius 4, power 2, damage 50, 1 s fuse, 360 rays), a fuse sound, an explosion sound with its
/// own volume, a marker effect and a sound emitter template. Crates are 0.5 m boxes.
/// </summary>
internal sealed class ExplosiveRig
{
    public const string EffectName = "Blast Effect";
    public const string EmitterName = "Blast Emitter";

    public ExplosiveRig(float delay = 1f)
    {
        World = new HumanScene();
        // Without gravity a body at rest keeps zero velocity, so tests can put any movement down
        // to the blast.
        Scene.Physics.Gravity = Vector2.Zero;
        var clip = AudioClip.Synthesize("tone", 0.5f, t => 0.1f);
        Explosive = Scene.CreateObject("Grenade");
        Explosive.Position = new Vector3(0f, 5f, 0f);
        Explosive.AddComponent<Body>().Mass = 0.5f;
        Explosive.AddComponent<CircleCollider>().Radius = 0.1f;
        Explosive.AddComponent<SpriteRenderer>();
        Fuse = Explosive.AddComponent<SoundSource>();
        Fuse.Clip = clip;
        Blast = Explosive.AddComponent<SoundSource>();
        Blast.Clip = AudioClip.Synthesize("blast", 1f, t => 0.2f);
        Blast.Volume = 0.7f;
        Detonator = Explosive.AddComponent<Detonator>();
        Detonator.explosionRadius = 4f;
        Detonator.explosionPower = 2f;
        Detonator.explosionDamage = 50f;
        Detonator.delay = delay;
        Detonator.detonateSound = Fuse;
        Detonator.explosionSound = Blast;
        Detonator.explosionEffect = Scene.CreateTemplate(EffectName);
        var emitter = Scene.CreateTemplate(EmitterName);
        emitter.AddComponent<SoundSource>();
        Detonator.explosionSoundEmitter = emitter;
    }

    public HumanScene World { get; }

    public Scene Scene => World.Scene;

    public SceneObject Explosive { get; }

    public SoundSource Fuse { get; }

    public SoundSource Blast { get; }

    public Detonator Detonator { get; }

    public Vector2 Centre => new(Explosive.Position.X, Explosive.Position.Y);

    /// <summary>
    /// Names are matched by their beginning because copies of a template carry a suffix such as
    /// "(Clone)". Objects already marked for destruction are left out, though they exist until the
    /// frame ends.
    /// </summary>
    public int Count(string name) => Scene.LiveObjects.Count(o => o.Name.StartsWith(name, StringComparison.Ordinal) && !o.IsDestroyPending);

    /// <summary>
    /// Depends on the marker effect: a test that sets the detonator's explosionEffect to null has
    /// to look at the explosive itself instead.
    /// </summary>
    public bool Exploded => Count(EffectName) > 0;

    /// <summary>
    /// The crate's origin is its centre, so its near face lies half of size closer to the explosive
    /// than the given point. The body is returned for its velocity to be read.
    /// </summary>
    public Body Crate(Vector2 at, float size = 0.5f, float mass = 1f)
    {
        var o = Scene.CreateObject("Crate");
        o.Position = new Vector3(at, 0f);
        var body = o.AddComponent<Body>();
        body.Mass = mass;
        o.AddComponent<BoxCollider>().Size = new Vector2(size, size);
        return body;
    }

    public void Frames(int n) => World.Frames(n);
}
