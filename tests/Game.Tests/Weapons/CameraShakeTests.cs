/*
 * Fires shakes at the camera from three distances and checks that the strength falls to zero far
 * away, that only the drawn offset moves while the camera's position stays, and that both offset
 * and strength return to zero.
 */
using System.Numerics;
using Knockabout.Game.Interaction;
using Knockabout.Game.Tests.Support;

namespace Knockabout.Game.Tests.Weapons;

public class CameraShakeTests
{
    [Fact]
    public void A_blast_shakes_the_picture_by_its_distance_for_a_moment_and_moves_nothing_else()
    {
        var h = new GameHarness();
        var shake = h.Camera.Object.GetComponent<CameraShake>() ?? h.Camera.Object.AddComponent<CameraShake>();
        h.Step(1);
        var centre = new Vector2(h.Camera.Position.X, h.Camera.Position.Y);
        var before = h.Camera.Position;

        shake.Shake(centre + new Vector2(100f, 0f), 2f);
        Assert.Equal(0f, shake.Strength);

        shake.Shake(centre + new Vector2(6f, 0f), 2f);
        float far = shake.Strength;
        shake.Shake(centre + new Vector2(1f, 0f), 2f);
        float near = shake.Strength;
        Assert.InRange(far, 0.1f, 0.9f);
        Assert.True(near > far);

        // The position is compared with the value read before the first shake, so a shake that
        // moved the camera itself would fail here.
        h.Step(3);
        Assert.NotEqual(Vector2.Zero, h.Camera.DrawOffset);
        Assert.Equal(before, h.Camera.Position);

        h.Step(60);
        Assert.Equal(Vector2.Zero, h.Camera.DrawOffset);
        Assert.Equal(0f, shake.Strength);
    }
}
