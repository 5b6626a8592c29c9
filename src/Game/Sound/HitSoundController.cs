using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Sound;

/// <summary>
/// Makes an object sound by its own material when it hits, is shot or slides. The physics
/// material's name on the collider taking part in a contact picks the pack of the main camera's
/// <see cref="SoundController"/> (see <see cref="SoundPackNumbers"/>); for metal impacts the
/// collider's tag refines it. Impacts play at a volume of impact speed / 7 up to 0.3, bullet
/// impacts at 0.3, friction loops at body speed / 7 up to 1; both sources play at a pitch equal to
/// the time scale, so slow motion lowers them and a pause freezes them.
/// Lifecycle:
/// 1. created: adds the impact source, then the friction source, to its object (a copy of a live
///    object keeps the two it was copied with) and finds the body on its own object;
/// 2. every frame: pitch of both sources := time scale; samples the body's angular velocity (both
///    done for every controller at once by the main camera's <see cref="SoundController"/>, which
///    it registers with on creation: one pass over a list instead of a frame call per prop and limb);
/// 3. contact begins: a bullet plays a bullet impact; otherwise a fast enough contact (relative
///    speed above 1 m/s, or a spin change above 100 °/s since the last frame) plays an impact;
/// 4. contact persists (each step): sliding faster than 0.3 m/s keeps the friction loop going,
///    slower stops it; contact ends: the loop stops; and a body found asleep in the per-frame
///    sample stops it too (a sleeping body is still, but reports no persisting contacts).
/// </summary>
public sealed class HitSoundController : Behaviour, IContactReceiver
{
    /// <summary>Relative speed, m/s, above which a contact counts as an impact.</summary>
    public const float ImpactSpeed = 1f;

    /// <summary>Change of spin since the last frame, °/s, above which a slower contact still counts as an impact.</summary>
    public const float ImpactSpinChange = 100f;

    /// <summary>Body speed, m/s, above which a touching body slides audibly.</summary>
    public const float SlideSpeed = 0.3f;

    /// <summary>Speed, m/s, that maps to full volume: volumes are speed / 7.</summary>
    public const float SpeedPerVolume = 7f;

    /// <summary>Loudest impact.</summary>
    public const float MaxImpactVolume = 0.3f;

    public const float BulletImpactVolume = 0.3f;

    /// <summary>The sound controller running this one's per-frame part; none until it registers.</summary>
    [NotCopied]
    private SoundController? registeredWith;

    /// <summary>This controller's place in the pass of <see cref="registeredWith"/>, which keeps its spin sample there.</summary>
    [NotCopied]
    private int registeredSlot;

    private SoundSource? source;
    private SoundSource? frictionSource;
    private Body? body;

    /// <summary>The last spin sample, °/s, while not registered (once registered, the sound controller keeps it).</summary>
    private float lastAngularVelocity;

    /// <summary>
    /// The friction loop is on (its source loops and plays). Kept here rather than read off the
    /// source: contacts persist every step on every limb, and a copy's source keeps the loop flag
    /// while starting silent, so a copy starts not sliding and plays its first slide.
    /// </summary>
    [NotCopied]
    private bool sliding;

    /// <summary>The sound controller that runs this one's per-frame part (set by its <see cref="SoundController.Register"/>).</summary>
    internal SoundController? RegisteredWith
    {
        get => registeredWith;
        set => registeredWith = value;
    }

    /// <summary>This controller's place in the pass of <see cref="RegisteredWith"/> (set by it).</summary>
    internal int RegisteredSlot
    {
        get => registeredSlot;
        set => registeredSlot = value;
    }

    /// <summary>The body the spin is sampled from: the one on this object when it was created.</summary>
    internal Body? SampledBody => body;

    /// <summary>The last spin sample, °/s (the sound controller's per-frame pass takes them).</summary>
    internal float LastSpin
    {
        get => registeredWith is { } pass ? pass.SpinAt(registeredSlot) : lastAngularVelocity;
        set
        {
            if (registeredWith is { } pass)
            {
                pass.StoreSpin(registeredSlot, value);
            }
            else
            {
                lastAngularVelocity = value;
            }
        }
    }

    /// <summary>The impact source (impacts and bullet impacts); none before the creation step.</summary>
    internal SoundSource? ImpactSource => source;

    /// <summary>The friction source; none before the creation step.</summary>
    internal SoundSource? FrictionSource => frictionSource;

    protected override void OnCreate()
    {
        if (!OwnSource(source))
        {
            source = Object.AddComponent<SoundSource>();
        }

        if (!OwnSource(frictionSource) || ReferenceEquals(frictionSource, source))
        {
            frictionSource = Object.AddComponent<SoundSource>();
        }

        body = Object.GetComponent<Body>();
        SetPitch(Time.TimeScale);
        LastSpin = Component.Exists(body) ? body.AngularVelocity : 0f;
        SoundController.OnMainCamera(Scene)?.Register(this);
    }

    /// <summary>The per-frame sample found the body asleep.</summary>
    internal void NoteAsleep()
    {
        // Asleep, it slides no more. Its contacts report nothing while it sleeps, and a large pile
        // may fall asleep with a few bodies still moving, so the report that would have found it
        // slow and stopped the loop never comes: a sleeping pile scraped on for good.
        StopFriction();
    }

    protected override void OnDestroyed() => registeredWith?.NoteGone();

    protected override void OnEnterWorld() => registeredWith?.NotePresence(registeredSlot, true);

    protected override void OnLeaveWorld() => registeredWith?.NotePresence(registeredSlot, false);

    /// <summary>Sets the pitch of both sources (the time scale, as the sound controller hands it out).</summary>
    internal void SetPitch(float pitch)
    {
        if (source is not null)
        {
            source.Pitch = pitch;
        }

        if (frictionSource is not null)
        {
            frictionSource.Pitch = pitch;
        }
    }

    public void OnContactBegin(ContactReport contact)
    {
        var own = contact.Collider;
        string? material = own.Material?.Name;
        if (contact.OtherObject.Tag == Tags.Bullet)
        {
            int bulletPack = PackOf(material);
            if (bulletPack >= 0)
            {
                PlayBulletImpact(bulletPack);
            }

            return;
        }

        float speed = contact.RelativeVelocity.Length();
        float spin = Component.Exists(body) ? body.AngularVelocity : 0f;
        if (!(speed > ImpactSpeed) && !(Math.Abs(spin - LastSpin) > ImpactSpinChange))
        {
            return;
        }

        // Impacts alone tell metals apart, by the collider's tag.
        int pack = material != MaterialNames.Metal ? PackOf(material) : own.Object.Tag switch
        {
            Tags.Mechanic => SoundPackNumbers.Mechanic,
            Tags.Weapon => SoundPackNumbers.Weapon,
            Tags.MelleeWeapon => SoundPackNumbers.MelleeWeapon,
            _ => -1,
        };
        if (pack >= 0)
        {
            // The relative speed sets the volume even when the spin change made it count.
            PlayImpact(pack, speed);
        }
    }

    public void OnContactPersist(ContactReport contact)
    {
        float speed = Component.Exists(body) ? body.Velocity.Length() : 0f;
        if (speed > SlideSpeed)
        {
            int pack = PackOf(contact.Collider.Material?.Name);
            if (pack >= 0)
            {
                PlayFriction(pack, speed);
            }
        }
        else
        {
            StopFriction();
        }
    }

    public void OnContactEnd(ContactReport contact) => StopFriction();

    /// <summary>The pack of a material for bullet impacts and friction (every metal: the mechanic pack); -1 for none.</summary>
    private static int PackOf(string? material) => material switch
    {
        MaterialNames.Wood => SoundPackNumbers.Wood,
        MaterialNames.Metal => SoundPackNumbers.Mechanic,
        MaterialNames.Flesh => SoundPackNumbers.Flesh,
        _ => -1,
    };

    private void PlayImpact(int index, float power) =>
        PlayOnce(SoundController.OnMainCamera(Scene)?.Pack(index)?.softImpact, Math.Clamp(power / SpeedPerVolume, 0f, MaxImpactVolume));

    private void PlayBulletImpact(int index) =>
        PlayOnce(SoundController.OnMainCamera(Scene)?.Pack(index)?.bulletImpact, BulletImpactVolume);

    /// <summary>One of <paramref name="clips"/> from the start on the impact source, cutting off what it played.</summary>
    private void PlayOnce(AudioClip[]? clips, float volume)
    {
        if (source is not null && Pick(clips) is { } clip)
        {
            source.Clip = clip;
            source.Volume = volume;
            source.Play();
        }
    }

    private void PlayFriction(int index, float power)
    {
        if (frictionSource is null || Pick(SoundController.OnMainCamera(Scene)?.Pack(index)?.friction) is not { } clip)
        {
            return;
        }

        // A new clip each step; the source carries its playhead over, so the loop keeps sounding.
        frictionSource.Clip = clip;
        frictionSource.Volume = Math.Clamp(power / SpeedPerVolume, 0f, 1f);
        if (!sliding)
        {
            frictionSource.Play();
            frictionSource.Loop = true;
            sliding = true;
        }
    }

    private void StopFriction()
    {
        if (sliding)
        {
            sliding = false;
            if (frictionSource is not null)
            {
                frictionSource.Loop = false;
                frictionSource.Stop();
            }
        }
    }

    /// <summary>One clip drawn uniformly from <paramref name="clips"/>; none when there are none.</summary>
    private AudioClip? Pick(AudioClip[]? clips)
    {
        if (clips is not { Length: > 0 } list)
        {
            return null;
        }

        int i = Math.Clamp(Scene.Random.Range(0, list.Length), 0, list.Length - 1);
        return list[i];
    }

    private bool OwnSource(SoundSource? s) => Component.Exists(s) && ReferenceEquals(s.Object, Object);
}
