/*
 * Exercises a firearm through a GunRig, which supplies the gun, its body, its muzzle, a scene and
 * the bullets fired. Each test sets fields on the gun and then fires it in one of two ways: a
 * single activation, or continuous fire between StartShooting and StopShooting. An activation's
 * bullet exists as soon as the call returns, whereas continuous fire shoots only while frames are
 * stepped. Both ways share one shot delay, so the order of calls matters in the delay tests.
 */
using System.Numerics;
using Knockabout.Engine.Animation;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Physics;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>How a firearm fires: where its bullets go, how it kicks, when continuous fire and activation shoot.</summary>
public sealed class GunTests
{
    /// <summary>
    /// Rows are rotation, mirrored and expected bullet angle in degrees. A rotation of -90 is
    /// expected as 270, and mirroring adds 180 without wrapping, so the last row is 270 + 180 =
    /// 450, not 90.
    /// </summary>
    public static TheoryData<float, bool, float> Aims => new()
    {
        { 0f, false, 0f },
        { 30f, false, 30f },
        { -90f, false, 270f },
        { 0f, true, 180f },
        { 30f, true, 210f },
        { -90f, true, 450f },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_bullet_flies_at_the_guns_rotation_plus_180_when_mirrored_and_the_recoil_follows_the_barrel(float rotation, bool mirrored, float expected)
    {
        var rig = new GunRig(rotation, mirrored, frozen: false);
        rig.Gun.recoil = -200f;
        rig.Gun.Active();
        rig.Frames(2);

        var bullet = Assert.Single(rig.Bullets);
        Approx.Equal(expected, bullet.angle, 1e-3f);
        // FlightFactor turns the bullet's angle into the radians Cos and Sin take; using the
        // bullet's own constant keeps the expected direction in step with its flight.
        float a = expected * Bullet.FlightFactor;
        var flight = new Vector2(MathF.Cos(a), MathF.Sin(a));
        Approx.Equal(flight * GunRig.BulletSpeed, bullet.Object.GetComponent<Engine.Physics.Body>()!.Velocity, 1e-2f);

        // A negative recoil pushes the gun back against the bullet's flight.
        var kick = rig.GunBody.Velocity;
        // The length is checked first because normalizing a zero kick gives NaN, which would fail
        // the next check with a misleading message. A dot product below -0.99 allows about 8
        // degrees off exactly opposite.
        Assert.True(kick.Length() > 0.5f, $"the gun kicked ({kick})");
        Assert.True(Vector2.Dot(Vector2.Normalize(kick), flight) < -0.99f, $"kick {kick} against flight {flight}");
    }

    [Fact]
    public void A_shot_spawns_the_bullet_at_the_muzzle_as_a_child_of_the_gun_with_the_guns_damage_and_penetration()
    {
        var rig = new GunRig(rotation: 90f);
        rig.Gun.damage = 55f;
        rig.Gun.penetration = 25f;
        rig.Gun.Active();
        var bullet = Assert.Single(rig.Bullets);
        Assert.Same(rig.GunObject, bullet.Object.Parent);
        Approx.Equal(rig.Muzzle.Position, bullet.Object.Position, 1e-4f);
        Assert.Equal(55f, bullet.damage);
        Assert.Equal(25f, bullet.penetration);
        Assert.True(rig.Scene.Physics.IsIgnoringCollision(bullet.Object.GetComponent<Engine.Physics.Collider>(), rig.GunObject.GetComponent<Engine.Physics.Collider>()));

        // Budget is read only after a frame has run; a penetration of 25 has to come out as 0.25.
        rig.Frames(1);
        Approx.Equal(0.25f, bullet.Budget, 1e-6f);
    }

    [Fact]
    public void A_shooting_delay_of_0_fires_one_bullet_every_frame()
    {
        var rig = new GunRig();
        rig.Gun.shootingDelay = 0f;
        rig.Gun.StartShooting();
        // A zero delay still means one shot per frame and no more: 12 frames, 12 bullets. The
        // three frames after StopShooting show that the fire really ends.
        rig.Frames(12);
        Assert.Equal(12, rig.Bullets.Count);
        rig.Gun.StopShooting();
        rig.Frames(3);
        Assert.Equal(12, rig.Bullets.Count);
    }

    [Fact]
    public void Continuous_fire_shoots_at_once_then_every_delay_and_a_burst_soon_after_waits_out_the_rest()
    {
        var rig = new GunRig();
        rig.Gun.shootingDelay = 0.1f;
        rig.Gun.StartShooting();
        var shots = new List<int>();
        // Frames of 0.05 s are half the delay, so a shot in frame 1 leaves frame 2 silent and the
        // next falls in frame 3.
        for (int frame = 1; frame <= 9; frame++)
        {
            int before = rig.Bullets.Count;
            rig.Scene.Frame(0.05f);
            if (rig.Bullets.Count > before)
            {
                shots.Add(frame);
            }
        }

        Assert.Equal([1, 3, 5, 7, 9], shots);

        // The last shot fell in the last frame: stopping and starting again does not skip the delay.
        rig.Gun.StopShooting();
        rig.Gun.StartShooting();
        // Only 0.05 s have passed since the shot in frame 9, so this frame stays silent; the next
        // one completes the 0.1 s.
        rig.Scene.Frame(0.05f);
        Assert.Equal(5, rig.Bullets.Count);
        rig.Scene.Frame(0.05f);
        Assert.Equal(6, rig.Bullets.Count);
    }

    [Fact]
    public void Activation_while_Shoot_is_set_does_nothing_and_after_StopAnimation_the_next_one_fires()
    {
        var rig = new GunRig();
        var animator = rig.GunObject.AddComponent<Animator>();
        var pistol = rig.GunObject.AddComponent<PistolShootingAnimation>();
        // Gun and pistol script share one animator, whose Shoot flag is the gate: an activation
        // that fires leaves it set, and further ones are dropped until StopAnimation clears it.
        pistol.animator = animator;
        rig.Gun.shootingAnimator = animator;

        rig.GunObject.SendMessage(MessageNames.Active);
        Assert.Single(rig.Bullets);
        Assert.True(animator.GetBool(AnimatorParameters.Shoot));

        rig.GunObject.SendMessage(MessageNames.Active);
        // Passing frames alone must not clear the flag.
        rig.Frames(2);
        Assert.Single(rig.Bullets);

        pistol.StopAnimation();
        rig.GunObject.SendMessage(MessageNames.Active);
        Assert.Equal(2, rig.Bullets.Count);

        // The second shot left Shoot set, so it is cleared first; otherwise the check on
        // StartAnimation would pass on the old value.
        pistol.StopAnimation();
        pistol.StartAnimation();
        Assert.True(animator.GetBool(AnimatorParameters.Shoot));
    }

    [Fact]
    public void Activation_restarts_the_delay_so_continuous_fire_right_after_waits()
    {
        var rig = new GunRig();
        rig.Gun.shootingDelay = 0.1f;
        rig.Gun.Active();
        rig.Gun.StartShooting();
        // The activation happened between frames, so two whole frames pass in silence and the
        // third fires.
        rig.Scene.Frame(0.05f);
        rig.Scene.Frame(0.05f);
        Assert.Single(rig.Bullets);
        rig.Scene.Frame(0.05f);
        Assert.Equal(2, rig.Bullets.Count);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void The_shot_sound_plays_at_each_shot_pitched_to_the_time_scale(float timeScale)
    {
        var rig = new GunRig();
        var sound = rig.GunObject.AddComponent<SoundSource>();
        sound.Clip = AudioClip.FromSamples("bang", new float[4410]);
        rig.Gun.shootSound = sound;
        rig.Scene.Time.TimeScale = timeScale;
        rig.Gun.Active();
        rig.Frames(1);
        // At a time scale of 0 the sound must still count as playing, with a pitch of 0.
        Assert.True(sound.IsPlaying);
        Approx.Equal(timeScale, sound.Pitch);
    }

    [Fact]
    public void Continuous_fire_plays_finished_shot_effects_again_at_the_muzzle_and_they_clear_away_with_the_gun()
    {
        var rig = new GunRig();
        var effect = rig.Scene.CreateTemplate("Shot Effect");
        var shell = effect.AddComponent<ParticleSystem>();
        shell.Looping = false;
        shell.Duration = 0.1f;
        // No steady emission and a burst of one give a single shell per play.
        shell.EmissionRate = 0f;
        shell.Bursts = [new ParticleBurst(0f, 1)];
        shell.StartLifetime = 0.25f;
        shell.StopAction = ParticleStopAction.Destroy;
        rig.Gun.particleSys = effect;
        rig.Gun.shootingDelay = 0.1f;

        // 3 s of fire, 30 shots, each effect showing for about a quarter of a second.
        rig.Gun.StartShooting();
        var seen = new HashSet<SceneObject>();
        for (int f = 0; f < 180; f++)
        {
            rig.Frames(1);
            seen.UnionWith(rig.Scene.LiveObjects.Where(o => o.Name == "Shot Effect(Clone)"));
        }

        var copies = rig.Scene.LiveObjects.Where(o => o.Name == "Shot Effect(Clone)").ToList();
        // An effect of 0.25 s with a shot every 0.1 s means about three overlap; 2 to 5 leaves
        // some slack.
        Assert.InRange(copies.Count, 2, 5);
        // The set keeps each copy ever seen, so equal counts mean none was destroyed and replaced
        // during the fire, although the template's stop action is Destroy.
        Assert.Equal(copies.Count, seen.Count);

        // The copy played last stands at the muzzle, showing its shell.
        rig.GunObject.Position = new Vector3(3f, 1f, 0f);
        // Six frames are 0.1 s, one full delay, so a shot falls after the gun has moved.
        rig.Frames(6);
        var showing = copies.Where(c => c.GetComponent<ParticleSystem>()!.ParticleCount > 0).ToList();
        Assert.Contains(showing, c => Vector3.Distance(c.Position, rig.Muzzle.Position) < 1e-3f);

        rig.Gun.StopShooting();
        rig.Scene.Destroy(rig.GunObject);
        // Half a second outlasts the 0.25 s a shell lives.
        rig.Frames(30);
        Assert.DoesNotContain(rig.Scene.LiveObjects, o => o.Name == "Shot Effect(Clone)");
    }

    [Fact]
    public void A_gun_without_its_optional_parts_fires_quietly_or_not_at_all()
    {
        var rig = new GunRig();
        // Without a muzzle the bullet starts at the gun's own position.
        rig.Gun.bulletTrowerPos = null;
        rig.Gun.Active();
        var bullet = Assert.Single(rig.Bullets);
        Approx.Equal(rig.GunObject.Position, bullet.Object.Position, 1e-4f);

        rig.Gun.bullet = null;
        rig.Scene.Destroy(rig.GunBody);
        // The body's destruction takes effect during a frame, so one is run before the gun is
        // tried without it.
        rig.Frames(1);
        rig.Gun.Active();
        rig.Gun.shootingDelay = 0f;
        rig.Gun.StartShooting();
        rig.Frames(3);
        Assert.Single(rig.Bullets);
    }
}
