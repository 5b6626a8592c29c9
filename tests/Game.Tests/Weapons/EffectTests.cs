/*
 * Tests the small visual helpers of firearms in bare scenes: the component that shows a random
 * muzzle sprite for a short time, and two that turn particles against the rotation of their top
 * object. The helpers Flash and Emitter build a scene with known settings, and the tests then step
 * frames of 1/60 s. Particle angles are read after a frame, because the turners rewrite them while
 * the frame runs.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Weapons;

/// <summary>The muzzle flash's choice of sprite and its timing, and the particle turners of sparks and single particles.</summary>
public sealed class EffectTests
{
    private static (Scene Scene, MuzzleFlashRandomizer Flash, SpriteRenderer Renderer, Sprite[] Sprites) Flash(int sprites)
    {
        var scene = new Scene(7);
        var o = scene.CreateObject("Flash");
        var renderer = o.AddComponent<SpriteRenderer>();
        var flash = o.AddComponent<MuzzleFlashRandomizer>();
        var list = new Sprite[sprites];
        for (int i = 0; i < sprites; i++)
        {
            list[i] = new Sprite(new Texture(4, 4, $"flash {i}"));
        }

        flash.muzzleFlash = list;
        // A frame of zero length lets the scene run once after the wiring without using up any
        // flash time.
        scene.Frame(0f);
        return (scene, flash, renderer, list);
    }

    /// <summary>
    /// Left is the length of the list, right the indices that may appear. The last index is left
    /// out, as with a random pick whose upper bound is exclusive, except that a list of one still
    /// shows its only sprite.
    /// </summary>
    public static TheoryData<int, int[]> FlashChoices => new()
    {
        { 3, [0, 1] },
        { 2, [0] },
        { 1, [0] },
        { 0, [] },
    };

    [Theory]
    [MemberData(nameof(FlashChoices))]
    public void A_flash_never_shows_the_last_sprite_of_a_longer_list(int sprites, int[] shown)
    {
        var (_, flash, renderer, list) = Flash(sprites);
        var seen = new HashSet<int>();
        // No frame runs between the shots, so a sprite is never hidden before it is read. With 200
        // picks, missing one of two equally likely sprites is practically impossible.
        for (int i = 0; i < 200; i++)
        {
            flash.Shot();
            if (renderer.Sprite is not null)
            {
                seen.Add(Array.IndexOf(list, renderer.Sprite));
            }
        }

        Assert.Equal(shown, seen.Order());
    }

    [Fact]
    public void A_flash_shows_for_its_duration_of_scaled_time_then_hides()
    {
        var (scene, flash, renderer, _) = Flash(3);
        flash.duration = 0.1f;
        flash.Shot();
        // Six frames of 1/60 s add up to the duration of 0.1 s, and the flash must still be
        // visible after the sixth. Two more frames are allowed for hiding it, so rounding at the
        // limit does not matter.
        for (int i = 0; i < 6; i++)
        {
            scene.Frame(1f / 60f);
            Assert.NotNull(renderer.Sprite);
        }

        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
        Assert.Null(renderer.Sprite);

        // Paused, the flash stays up.
        flash.Shot();
        scene.Time.TimeScale = 0f;
        // 20 frames are a third of a second, over three times the duration, so a timer on unscaled
        // time would have hidden the flash.
        for (int i = 0; i < 20; i++)
        {
            scene.Frame(1f / 60f);
        }

        Assert.NotNull(renderer.Sprite);
    }

    private static (Scene Scene, SceneObject Root, ParticleSystem System) Emitter(int max)
    {
        var scene = new Scene(3);
        var root = scene.CreateObject("Root");
        var child = scene.CreateObject("Sparks", root);
        var system = child.AddComponent<ParticleSystem>();
        // Only explicit Emit calls may create particles, or the counts in the tests would not
        // hold. The 5 s lifetime keeps them alive throughout, and the random start rotation has to
        // be overwritten by a turner for the angles to match.
        system.PlayOnAwake = false;
        system.MaxParticles = max;
        system.StartLifetime = 5f;
        system.StartRotation = new FloatRange(-40f, 40f);
        return (scene, root, system);
    }

    [Fact]
    public void Sparks_with_equal_bounds_all_show_the_same_angle_against_the_top_objects_rotation()
    {
        var (scene, root, system) = Emitter(8);
        root.Rotation = 20f;
        var turner = system.Object.AddComponent<SparkRandomize>();
        turner.system = system;
        turner.min = turner.max = 30f;
        system.Emit(8);
        scene.Frame(1f / 60f);

        Assert.Equal(8, system.ParticleCount);
        foreach (var p in system.Particles)
        {
            // The angle is offset minus root rotation minus 90, here -80. Start rotations lie
            // between -40 and 40, so this value cannot be left over from the emission.
            Approx.Equal(30f - 20f - 90f, p.Rotation);
        }
    }

    [Fact]
    public void A_spark_keeps_its_random_offset_while_its_index_stays()
    {
        var (scene, root, system) = Emitter(6);
        var turner = system.Object.AddComponent<SparkRandomize>();
        turner.system = system;
        turner.min = 0f;
        turner.max = 360f;
        system.Emit(6);
        scene.Frame(1f / 60f);
        // Adding the root's rotation cancels the part that follows the root and leaves the offset
        // less 90, which must be the same in both readings. The values are copied out now because
        // the next frame rewrites the particles.
        var first = system.Particles.ToArray().Select(p => p.Rotation + root.Rotation).ToArray();
        Assert.True(first.Distinct().Count() > 1, "the offsets differ between sparks");

        root.Rotation = 45f;
        scene.Frame(1f / 60f);
        var second = system.Particles.ToArray().Select(p => p.Rotation + root.Rotation).ToArray();
        for (int i = 0; i < first.Length; i++)
        {
            Approx.Equal(first[i], second[i], 1e-3f);
        }
    }

    [Fact]
    public void A_single_particle_keeps_its_on_screen_angle_and_the_system_keeps_only_it()
    {
        var (scene, root, system) = Emitter(4);
        root.Rotation = 70f;
        var turner = system.Object.AddComponent<ParticleLocalRotation>();
        turner.system = system;
        system.Emit(3);
        scene.Frame(1f / 60f);

        // Three particles were emitted and there is room for four, so it is the turner that cuts
        // the system down to one. Its angle is the negated root rotation, without the 90 degrees
        // that sparks subtract.
        var p = Assert.Single(system.Particles.ToArray());
        Approx.Equal(-70f, p.Rotation);
    }

    [Fact]
    public void Turners_without_a_system_do_nothing()
    {
        var scene = new Scene(1);
        var o = scene.CreateObject("Bare");
        o.AddComponent<SparkRandomize>();
        o.AddComponent<ParticleLocalRotation>();
        // The flash has neither a sprite list nor a renderer. The test passes if neither the shot
        // nor the two frames throw.
        o.AddComponent<MuzzleFlashRandomizer>().Shot();
        scene.Frame(1f / 60f);
        scene.Frame(1f / 60f);
    }
}
