using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Vocabulary;

namespace Knockabout.Game.Weapons;

/// <summary>
/// A firearm: fires bullets from a template, continuously while <see cref="isShooting"/> is set
/// (one shot every <see cref="shootingDelay"/> seconds of scaled time, at most one a frame) and
/// once per activation message.
/// <para>Lifecycle: set up by its template; every frame (also while paused) the shot sound's pitch
/// follows the time scale and continuous fire counts down; <see cref="Active"/> answers the
/// activation message. Optional parts (bullet template, muzzle point, animator, flash, sound,
/// particle effect, body) are skipped when not set. The shot effects it copied are kept and played
/// again once finished; when the gun goes they clear themselves away.</para>
/// <para>Units: seconds for <see cref="shootingDelay"/>, newtons per unit of <see cref="recoil"/>
/// (its sign decides the direction along the barrel), <see cref="damage"/> in limb health points,
/// <see cref="penetration"/> in hundredths of a bullet's budget.</para>
/// </summary>
public sealed class Gun : Behaviour
{
    /// <summary>Damage given to each bullet.</summary>
    public float damage;

    /// <summary>Penetration given to each bullet.</summary>
    public float penetration;

    /// <summary>Recoil force factor along the barrel; negative pushes the gun back.</summary>
    public float recoil;

    /// <summary>Seconds between shots in continuous fire; 0 fires every frame.</summary>
    public float shootingDelay = 1f;

    /// <summary>The bullet template.</summary>
    public SceneObject? bullet;

    /// <summary>The muzzle point: where bullets appear and recoil acts (the gun's own origin when unset).</summary>
    public SceneObject? bulletTrowerPos;

    /// <summary>Continuous fire is on; the touch controller sets it through <see cref="StartShooting"/> and <see cref="StopShooting"/>.</summary>
    public bool isShooting;

    /// <summary>Animator with the bool "Shoot", set at each shot; while it is set, activation does nothing.</summary>
    public Animator? shootingAnimator;

    /// <summary>The muzzle flash shown at each shot.</summary>
    public MuzzleFlashRandomizer? muzzle;

    /// <summary>The shot sound, played from the start at each shot.</summary>
    public SoundSource? shootSound;

    /// <summary>Position and rotation given to the shot particle effect.</summary>
    public SceneObject? particle;

    /// <summary>The shot particle effect (smoke, shell), shown at each shot: a finished earlier copy is played again, else a new copy is made.</summary>
    public SceneObject? particleSys;

    /// <summary>Seconds left until the next continuous shot; carries over between bursts.</summary>
    private float ticker;

    /// <summary>This gun's own shot effects, played again once finished (see <see cref="ShotEffectPool"/>).</summary>
    private readonly ShotEffectPool shotEffects = new();

    /// <summary>Turns continuous fire on. Called by the touch controller; bindable from widgets.</summary>
    public void StartShooting() => isShooting = true;

    /// <summary>Turns continuous fire off; the delay already counted keeps its value. Called by the touch controller; bindable from widgets.</summary>
    public void StopShooting() => isShooting = false;

    /// <summary>The activation message: one shot, unless the shot animation still plays.</summary>
    public void Active()
    {
        if (Component.Exists(shootingAnimator) && shootingAnimator.GetBool(AnimatorParameters.Shoot))
        {
            return;
        }

        Shoot();
        ticker = shootingDelay;
    }

    protected override void OnDestroyed() => shotEffects.Release(Scene);

    protected override void OnFrame()
    {
        if (Component.Exists(shootSound))
        {
            // Slow motion lowers the shot; pause silences it.
            shootSound.Pitch = Time.TimeScale;
        }

        if (!isShooting)
        {
            return;
        }

        if (ticker <= 0f)
        {
            Shoot();
            ticker = shootingDelay;
        }

        ticker -= Time.DeltaTime;
    }

    /// <summary>One shot: the bullet, the animation, the flash, the sound, the effect and the recoil.</summary>
    private void Shoot()
    {
        var muzzlePoint = SceneObject.Exists(bulletTrowerPos) ? bulletTrowerPos : Object;
        var from = muzzlePoint.Position;
        SceneObject? shot = SceneObject.Exists(bullet) ? Scene.Instantiate(bullet, from, 0f) : null;

        if (Component.Exists(shootingAnimator))
        {
            shootingAnimator.SetBool(AnimatorParameters.Shoot, true);
        }

        if (Component.Exists(muzzle))
        {
            muzzle.Shot();
        }

        if (Component.Exists(shootSound))
        {
            shootSound.Play();
        }

        if (SceneObject.Exists(particleSys))
        {
            var at = SceneObject.Exists(particle) ? particle : muzzlePoint;
            shotEffects.Play(Scene, particleSys, at.Position, at.Rotation);
        }

        float sx = Object.LossyScale.X;
        var body = Object.GetComponent<Body>();
        if (body is not null)
        {
            var (s, c) = MathF.SinCos(Object.Rotation * Placement.Deg2Rad);
            body.AddForceAtPosition(new Vector2(c, s) * (recoil * sx), new Vector2(from.X, from.Y));
        }

        if (shot is null)
        {
            return;
        }

        var flight = shot.GetComponent<Bullet>();
        if (flight is not null)
        {
            flight.damage = damage;
            flight.penetration = penetration;
        }

        shot.SetParent(Object, keepWorld: true);
        Scene.Physics.IgnoreCollision(shot.GetComponent<Collider>(), Object.GetComponent<Collider>());
        if (flight is not null)
        {
            // The rotation as 0 to 360 degrees; a mirrored gun's barrel points the other way.
            float angle = Object.Rotation % 360f;
            if (angle < 0f)
            {
                angle += 360f;
            }

            flight.angle = sx < 0f ? angle + 180f : angle;
        }
    }
}
