/*
 * Checks how reverting the spawn menu mirrors what it spawns. Revert switches targetScale between
 * 1 and -1, the frames that follow ease the button scales toward it, and a spawn goes by the
 * current x of its own button, not by the target. Each test builds its own MenuFixture, starts the
 * menu and runs a frame, so that the buttons exist before they are touched.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Game.Tests.Spawning.Support;

namespace Knockabout.Game.Tests.Spawning;

public class MirrorTests
{
    // k = clamp(4 x unscaled physics step, 0, 1) = 0.08 at the default 0.02 s step.
    private const float K = 0.08f;

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void Revert_eases_every_button_to_a_mirrored_scale_and_back_in_real_time(float timeScale)
    {
        var f = new MenuFixture();
        f.Start(-1, 3);
        f.Frame();
        // Both rows expect the same numbers: the easing uses the unscaled step, so a time scale of
        // 0 does not hold it up.
        f.Scene.Time.TimeScale = timeScale;
        // A button other than the first, off its rest scale: x, y and z all ease (y and z toward 1).
        f.Buttons[1].LocalScale = new Vector3(0.2f, 0.5f, 2f);

        f.Menu.Revert();
        Assert.Equal(-1f, f.Menu.targetScale);
        f.Frame();

        // One step covers k of the remaining distance: x 1 goes to 1 - 0.16 = 0.84, and x 0.2 goes
        // to 0.2 - 0.096 = 0.104.
        Approx.Equal(new Vector3(1f - 2f * K, 1f, 1f), f.Buttons[0].LocalScale);
        Approx.Equal(new Vector3(0.2f - 1.2f * K, 0.5f + 0.5f * K, 2f - K), f.Buttons[1].LocalScale);

        // Starts at 1 for the frame already run above; the cap of 500 ends the loop if the scale
        // never arrives.
        int frames = 1;
        while (MathF.Abs(f.Buttons[0].LocalScale.X + 1f) > 0.001f && frames < 500)
        {
            f.Frame();
            frames++;
        }

        // (1 - k)^n x 2 <= 0.001 first holds at n = 92; then the easing stops where it is.
        Assert.Equal(92, frames);
        var stopped = f.Buttons[0].LocalScale;
        f.Frame(5);
        Assert.Equal(stopped, f.Buttons[0].LocalScale);

        f.Menu.Revert();
        Assert.Equal(1f, f.Menu.targetScale);
        f.Frame(200);
        Assert.True(MathF.Abs(f.Buttons[2].LocalScale.X - 1f) <= 0.0011f, $"x {f.Buttons[2].LocalScale.X}");
    }

    public static TheoryData<float, Vector3, Vector3> Spawns => new()
    {
        // button x scale, template scale, scale of the copy
        { 1f, Vector3.One, Vector3.One },
        { 0.3f, Vector3.One, Vector3.One },
        { 0f, Vector3.One, new(-1f, 1f, 1f) },
        { -0.5f, Vector3.One, new(-1f, 1f, 1f) },
        { 1f, new(0.5f, 0.5f, 1f), new(0.5f, 0.5f, 1f) },
        { -1f, new(0.5f, 0.5f, 1f), new(-1f, 1f, 1f) },
    };

    /// <summary>
    /// Zero counts as past, so a button at x 0 already gives a mirrored copy. A mirrored copy gets
    /// exactly (-1, 1, 1) and loses the template's 0.5 scale, while an unmirrored one keeps it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spawns))]
    public void A_spawn_is_mirrored_exactly_when_its_button_is_swung_past_zero(float buttonScaleX, Vector3 templateScale, Vector3 expected)
    {
        var f = new MenuFixture();
        var template = f.Template("Thing", templateScale);
        template.LocalRotation = 20f;
        var ghost = f.Ghost("Own Ghost", MenuFixture.MakeSprite("own"), "Untagged");
        ghost.LocalScale = templateScale;
        f.Start([new() { list = [new() { Object = template, Ghost = ghost }] }]);
        f.Frame();
        var screen = new Vector2(900f, 200f);
        f.PointAt(screen);
        // Set after PointAt, because the frame it runs could ease the scale away from the value
        // under test.
        f.Buttons[0].LocalScale = new Vector3(buttonScaleX, 1f, 1f);

        f.SpawnerOf(0).Spawn();
        f.GhostSpawnerOf(0).Spawn();

        foreach (var copy in new[] { f.SpawnerOf(0).LastSpawned!, f.GhostSpawnerOf(0).LastSpawned! })
        {
            Approx.Equal(expected, copy.LocalScale);
            Approx.Equal(f.WorldAt(screen), copy.Position);
            Assert.Equal(0f, copy.Rotation);
        }
    }

    [Fact]
    public void After_revert_spawns_turn_mirrored_on_the_frame_the_buttons_pass_zero()
    {
        var f = new MenuFixture();
        f.Start(-1, 1);
        f.Frame();
        // PointAt runs a frame of its own, so it comes before Revert to keep the easing frames at
        // 8 and 9.
        f.PointAt(new(640f, 360f));
        f.Menu.Revert();

        // x after n frames is -1 + 2 (1 - k)^n: 0.026 after 8, -0.056 after 9.
        f.Frame(8);
        f.SpawnerOf(0).Spawn();
        Approx.Equal(Vector3.One, f.SpawnerOf(0).LastSpawned!.LocalScale);

        f.Frame();
        f.SpawnerOf(0).Spawn();
        Approx.Equal(new Vector3(-1f, 1f, 1f), f.SpawnerOf(0).LastSpawned!.LocalScale);
    }
}
