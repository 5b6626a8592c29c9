/*
 * Holds a crate with a Gun under finger 0, moves finger 1 and reads back the aim, the gun's firing
 * flag and the shooting panel. HoldWeapon prepares the usual start: the crate is tagged and scaled
 * before the press, and two steps run before the second finger arrives. Finger changes are queued
 * between steps, so each expectation is read after one. The last test builds its own crate,
 * without the tag.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;
using Knockabout.Game.Vocabulary;
using Knockabout.Game.Weapons;

namespace Knockabout.Game.Tests.Interaction;

/// <summary>
/// A held object tagged "Weapon" (here a plain body with a firearm's flag, mirrored or not): the
/// second finger aims it, the fingers' viewport spread on the shooting slider fires it, and any
/// single-touch frame stops it.
/// </summary>
public sealed class WeaponAimTests
{
    private static readonly Vector2 At = new(0, 6);

    private static (GameHarness H, SceneObject Weapon, Gun Gun) HoldWeapon(bool mirrored)
    {
        var h = new GameHarness();
        var weapon = h.Crate(At, name: "Weapon Stand-in");
        weapon.Tag = Tags.Weapon;
        // A negative x scale makes the local +x side face world left at rotation 0, so the same
        // finger position needs a rotation half a turn away.
        weapon.LocalScale = new Vector3(mirrored ? -1f : 1f, 1f, 1f);
        var gun = weapon.AddComponent<Gun>();
        h.Down(0, At);
        h.Step(2);
        return (h, weapon, gun);
    }

    /// <summary>The world direction of the weapon's front: its local +x as its placement draws it.</summary>
    private static Vector2 Front(SceneObject weapon)
    {
        var p = weapon.Position;
        // Subtracting the transformed origin leaves a direction that includes the mirroring, which
        // the rotation angle alone would not show.
        var f = weapon.TransformPoint(Vector3.UnitX) - p;
        return Vector2.Normalize(new Vector2(f.X, f.Y));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_second_finger_aims_the_weapons_front_at_itself(bool mirrored)
    {
        var (h, weapon, _) = HoldWeapon(mirrored);
        var second = At + new Vector2(-2f, 1.5f);
        h.Down(1, second);
        h.Step();
        Assert.True(h.Touch.startRotating);

        foreach (var aimAt in new[] { At + new Vector2(-2f, 2f), At + new Vector2(1f, 2.5f), At + new Vector2(2.5f, -1f) })
        {
            h.Move(1, aimAt);
            h.Step(3);
            // Read after the steps, because a held body may have shifted slightly from where it
            // was picked up.
            var p = weapon.Position;
            // The angle runs from the finger to the weapon. For a finger at (1, 2.5) from the
            // weapon it is about -111.8 degrees, so the target is 68.2; mirrored, it is 248.2,
            // which turns the flipped front to the same 68.2.
            float a = MathF.Atan2(p.Y - aimAt.Y, p.X - aimAt.X) * Placement.Rad2Deg + (mirrored ? 180f : 0f);
            Approx.Angle(a + 180f, h.Touch.trgAngle, 0.5f);
            var towardFinger = Vector2.Normalize(aimAt - new Vector2(p.X, p.Y));
            // For unit vectors, a dot product above 0.999 means less than about 2.6 degrees apart.
            Assert.True(Vector2.Dot(Front(weapon), towardFinger) > 0.999f, $"front {Front(weapon)} should point at {towardFinger}");
        }
    }

    [Fact]
    public void The_spread_on_the_shooting_slider_fires_and_any_single_touch_frame_stops_firing()
    {
        var (h, _, gun) = HoldWeapon(mirrored: true);
        var slider = h.Handles.Hud.Interaction.ShootingSlider;
        var panel = h.Handles.Hud.Interaction.ShootingPanel;
        Assert.True(panel.IsClosed);

        var first = h.ScreenOf(At);
        h.DownAtScreen(1, first + new Vector2(256, 0));
        h.Step();
        Assert.True(panel.IsOpen);
        // 256 px of a 1280 px wide viewport is 0.2: the panel opens on any such spread, but this
        // one is too small to fire.
        Approx.Equal(0.2f, slider.Value, 1e-3f);
        Assert.False(gun.isShooting);

        // 0.5 of the viewport: 640 px across.
        h.MoveOnScreen(1, first + new Vector2(640, 0));
        h.Step();
        Assert.True(slider.Value >= 0.5f);
        Assert.True(gun.isShooting);

        // 600 / 1280 is about 0.47, just under the firing point, so narrowing the spread stops the
        // gun while both fingers stay down.
        h.MoveOnScreen(1, first + new Vector2(600, 0));
        h.Step();
        Assert.False(gun.isShooting);

        // The spread is a share of the viewport, not a pixel count: 400 px upwards fires although
        // 600 px across did not, because the view is lower than it is wide.
        h.MoveOnScreen(1, first + new Vector2(0, 400));
        h.Step();
        Assert.True(gun.isShooting);

        // A lifted finger is still listed in its last frame (a two-finger frame); the one after stops.
        h.Up(1);
        h.Step();
        Assert.True(gun.isShooting);
        h.Step();
        Assert.False(gun.isShooting);
        Assert.True(panel.IsClosed);
    }

    [Fact]
    public void Ending_the_touch_stops_firing_and_closes_the_panel()
    {
        var (h, _, gun) = HoldWeapon(mirrored: false);
        var panel = h.Handles.Hud.Interaction.ShootingPanel;
        h.DownAtScreen(1, h.ScreenOf(At) + new Vector2(0, 380));
        h.Step();
        Assert.True(gun.isShooting);
        // Both fingers lift together, so no single-touch frame comes between; the stop has to come
        // from the touch ending.
        h.Up(0);
        h.Up(1);
        h.Step(2);
        Assert.False(gun.isShooting);
        Assert.True(panel.IsClosed);
    }

    [Fact]
    public void A_fully_frozen_weapon_is_neither_aimed_nor_fired()
    {
        var (h, weapon, gun) = HoldWeapon(mirrored: true);
        weapon.GetComponent<Body>()!.IsFullyFrozen = true;
        var panel = h.Handles.Hud.Interaction.ShootingPanel;
        // 700 px across is about 0.55 of the width, enough to fire an unfrozen weapon, so only the
        // freeze can keep the gun silent here.
        h.DownAtScreen(1, h.ScreenOf(At) + new Vector2(-700, 0));
        h.Step();
        h.MoveOnScreen(1, h.ScreenOf(At) + new Vector2(-700, 200));
        h.Step(3);
        Assert.False(gun.isShooting);
        Assert.True(panel.IsClosed);
        Assert.Equal(0f, weapon.Rotation);
    }

    [Fact]
    public void An_object_without_the_weapon_tag_is_turned_not_aimed_and_opens_no_panel()
    {
        var h = new GameHarness();
        var crate = h.Crate(At);
        // The crate carries a Gun and the fingers are spread far enough to fire, which leaves the
        // missing tag as the only difference.
        var gun = crate.AddComponent<Gun>();
        h.Down(0, At);
        h.Step();
        h.DownAtScreen(1, h.ScreenOf(At) + new Vector2(700, 0));
        h.Step(3);
        Assert.False(gun.isShooting);
        Assert.True(h.Handles.Hud.Interaction.ShootingPanel.IsClosed);
    }
}
