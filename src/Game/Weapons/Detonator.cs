using System.Buffers;
using System.Numerics;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Living;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Weapons;

/// <summary>
/// An explosive's trigger and blast (grenade, bomb, charge). The activation message arms it once:
/// the grenade's visuals start (<see cref="anim"/>), the fuse sound plays, and after
/// <see cref="delay"/> seconds of scaled game time (a pause holds the fuse, slow motion stretches
/// it; 0 or less explodes at once) it explodes where it then is. The explosion spawns its effect
/// and its sound emitter, casts <see cref="raysCount"/> rays evenly over the full circle and, for
/// each ray, pushes and hurts the first body it meets, then removes the explosive.
/// <para>Lifecycle: 1. idle until <see cref="Active"/>; 2. armed: the fuse routine belongs to this
/// behaviour, so destroying the explosive while the fuse runs ends it and nothing explodes; 3. gone
/// at the end of the frame of the explosion. Armed always means a fuse is burning while the
/// explosive is in the world: taken out of it (switched off, stored by the Copy action) the fuse
/// holds with the time it had left and burns on when it is back, and a copy of an armed explosive
/// comes out armed with the copied one's time left, its fuse burning from the moment it enters the
/// world (otherwise a copy would be marked armed, never explode, and never take an arming again). Missing optional parts
/// (<see cref="anim"/>, the sounds, the templates) are skipped.</para>
/// <para>Every frame (also while paused) the fuse sound's pitch follows the time scale, as every
/// game sound does; the explosion's emitter starts at the time scale and its
/// <see cref="Sound.DestroyAfterSound"/> keeps it following.</para>
/// <para>Units: <see cref="explosionRadius"/> in world units, <see cref="explosionPower"/> an
/// impulse (N s) per unit of distance from the centre, <see cref="explosionDamage"/> the damage at
/// the centre, <see cref="delay"/> in seconds.</para>
/// </summary>
public sealed class Detonator : Behaviour
{
    /// <summary>Degrees to radians, as the ray directions are computed.</summary>
    public const float DegreesToRadians = 0.017453292f;

    /// <summary>Distance from the centre at which the damage falls to nothing.</summary>
    public float explosionRadius;

    /// <summary>Impulse per unit of distance between the centre and a struck body's position.</summary>
    public float explosionPower;

    /// <summary>Damage at the centre; with 0 nothing is pushed either.</summary>
    public float explosionDamage;

    /// <summary>The fuse sound, played once when armed.</summary>
    public SoundSource? detonateSound;

    /// <summary>Supplies the clip and volume of the explosion sound.</summary>
    public SoundSource? explosionSound;

    /// <summary>Template with a sound source that plays the explosion sound where the explosion was (and removes itself after).</summary>
    public SceneObject? explosionSoundEmitter;

    /// <summary>Template of the visual explosion.</summary>
    public SceneObject? explosionEffect;

    /// <summary>Number of rays over the full circle.</summary>
    public int raysCount = 360;

    /// <summary>Fuse time in seconds of game time; 0 or less explodes at once.</summary>
    public float delay = 3f;

    /// <summary>The grenade's arming visuals, if any.</summary>
    public GranadeActivation? anim;

    private bool acivated;

    /// <summary>Seconds of scaled game time the fuse had left when it last stopped burning (taken out of the world, copied).</summary>
    private float fuseLeft;

    /// <summary>The burning fuse; none while idle or out of the world.</summary>
    [NotCopied]
    private Routine? fuse;

    /// <summary>Scaled game time (<see cref="GameTime.Elapsed"/>) at which the burning fuse ends.</summary>
    [NotCopied]
    private double fuseEndsAt;

    /// <summary>True once the explosive has been armed.</summary>
    public bool IsArmed => acivated;

    /// <summary>Seconds of scaled game time until the explosion: 0 while idle, the time the fuse holds while out of the world.</summary>
    public float FuseLeft => !acivated ? 0f : fuse is { IsRunning: true } ? (float)Math.Max(0.0, fuseEndsAt - Time.Elapsed) : fuseLeft;

    /// <summary>Answers the activation message: arms the explosive the first time; later calls do nothing.</summary>
    public void Active()
    {
        if (acivated)
        {
            return;
        }

        if (Component.Exists(anim))
        {
            anim.Activate();
        }

        if (Component.Exists(detonateSound) && !detonateSound.IsPlaying)
        {
            detonateSound.Pitch = Time.TimeScale;
            detonateSound.Play();
        }

        if (delay > 0f)
        {
            fuseLeft = delay;
            LightFuse();
        }
        else
        {
            Detonate(Xy(Object.Position));
        }

        acivated = true;
    }

    /// <summary>
    /// Explodes now: effect, sound, rays from the explosive's position, then the explosive goes at
    /// the end of the frame. <paramref name="explosionPos"/> (a world point) is the centre the
    /// distances and pushes are measured from.
    /// </summary>
    public void Detonate(Vector2 explosionPos)
    {
        var here = Object.Position;
        if (explosionEffect is not null)
        {
            Scene.Instantiate(explosionEffect, here, 0f);
        }

        if (explosionSoundEmitter is not null)
        {
            var emitter = Scene.Instantiate(explosionSoundEmitter, here, 0f);
            if (emitter.GetComponent<SoundSource>() is { } source)
            {
                if (Component.Exists(explosionSound))
                {
                    source.Clip = explosionSound.Clip;
                    source.Volume = explosionSound.Volume;
                }

                source.Pitch = Time.TimeScale;
                source.Play();
            }
        }

        // Out of the world at once, not at the end of the frame, so no ray reports the explosive.
        var own = Object.Components;
        for (int i = 0; i < own.Count; i++)
        {
            if (own[i] is Collider collider)
            {
                collider.Enabled = false;
                Scene.Destroy(collider);
            }
        }

        CastRays(Xy(here), explosionPos);
        Scene.Destroy(Object);

        if (Scene.MainCamera is { } camera && camera.Object.GetComponent<CameraShake>() is { } shake)
        {
            shake.Shake(explosionPos, explosionRadius);
        }
    }

    /// <summary>
    /// Each ray acts on its own: a body met by k rays gets k pushes and, as a limb, k hits, so a
    /// body that fills a wider angle seen from the centre takes more, and a body behind another is
    /// shielded by it.
    /// </summary>
    private void CastRays(Vector2 origin, Vector2 explosionPos)
    {
        int count = Math.Max(0, raysCount);
        float spread = 360f / raysCount;
        var directions = ArrayPool<Vector2>.Shared.Rent(count);
        var hits = ArrayPool<RaycastHit?>.Shared.Rent(count);
        try
        {
            for (int i = 0; i < count; i++)
            {
                float a = spread * i * DegreesToRadians;
                directions[i] = new Vector2(MathF.Cos(a), MathF.Sin(a));
            }

            // One fan: the same answers as a ray at a time, asked of the world in one go.
            Scene.Physics.RaycastFan(origin, directions.AsSpan(0, count), hits.AsSpan(0, count));
            for (int i = 0; i < count; i++)
            {
                if (hits[i] is { } hit)
                {
                    Strike(hit.Collider.Object, explosionPos);
                }
            }
        }
        finally
        {
            ArrayPool<Vector2>.Shared.Return(directions);
            ArrayPool<RaycastHit?>.Shared.Return(hits, clearArray: true);
        }
    }

    /// <summary>What one ray does to the object it met first.</summary>
    private void Strike(SceneObject struck, Vector2 explosionPos)
    {
        var body = struck.GetComponent<Body>();
        if (body is null)
        {
            return;
        }

        var p = Xy(struck.Position);
        float f = explosionDamage * (1f - (Vector2.Distance(explosionPos, p) / explosionRadius));

        // Not "f <= 0": a zero radius gives NaN at the very centre, which must not push either.
        if (!(f > 0f))
        {
            return;
        }

        // Not normalised: within the radius, a body farther from the centre gets the larger push.
        body.AddImpulse(explosionPower * (p - explosionPos));
        if (struck.Tag == Tags.Ragdoll && struck.GetComponent<HumanController>() is { } life)
        {
            life.Hit(struck.Position, f);
        }
    }

    /// <summary>A copy takes the copied explosive's fuse as it stands at this moment, not as it stood when it last stopped.</summary>
    protected override void CopyFrom(Component source, CopyMap map)
    {
        base.CopyFrom(source, map);
        fuseLeft = ((Detonator)source).FuseLeft;
    }

    protected override void OnEnterWorld()
    {
        base.OnEnterWorld();
        if (acivated && fuse is not { IsRunning: true })
        {
            // Back in the world, or a copy of an armed one: the fuse burns on, its sound with it.
            if (Component.Exists(detonateSound) && !detonateSound.IsPlaying)
            {
                detonateSound.Pitch = Time.TimeScale;
                detonateSound.Play();
            }

            LightFuse();
        }
    }

    protected override void OnLeaveWorld()
    {
        if (fuse is { IsRunning: true })
        {
            fuseLeft = FuseLeft;
            Scene.Routines.Stop(fuse);
        }

        fuse = null;
        base.OnLeaveWorld();
    }

    protected override void OnFrame()
    {
        if (Component.Exists(detonateSound))
        {
            // Slow motion lowers the fuse; pause freezes it.
            detonateSound.Pitch = Time.TimeScale;
        }
    }

    /// <summary>Starts the fuse with the time it has left (out of the world it ends at once and waits for the way back in).</summary>
    private void LightFuse()
    {
        fuseEndsAt = Time.Elapsed + Math.Max(0f, fuseLeft);
        fuse = Scene.Routines.Start(Delay(fuseLeft), this);
    }

    private IEnumerable<Wait> Delay(float time)
    {
        yield return Wait.ForSeconds(time);
        Detonate(Xy(Object.Position));
    }

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
