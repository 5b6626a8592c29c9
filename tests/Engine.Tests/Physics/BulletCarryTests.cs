using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Core.Support;
using Knockabout.Engine.Tests.Physics.Support;
using Knockabout.Tests.Shared;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// Bullet bodies fly past the library's 2 m per step on their own: the rest of the world keeps its
/// single step, thin bodies in the path still get a begin and an end, and what a bullet ignores or
/// does not meet by layer does not hold it up.
/// </summary>
[Collection(AllocationCollection.Name)]
public class BulletCarryTests
{
    private const float Speed = 300f; // 6 m per step

    /// <summary>Keeps its line and speed and passes through whatever it touches, as a bullet of the game does.</summary>
    private sealed class PassThrough : Behaviour, IContactReceiver
    {
        public int Begins;
        public int Ends;

        protected internal override void OnStep() => Object.GetComponent<Body>()!.Velocity = new Vector2(Speed, 0f);

        public void OnContactBegin(ContactReport contact)
        {
            Begins++;
            Scene.Physics.IgnoreCollision(contact.Collider, contact.OtherCollider);
        }

        public void OnContactEnd(ContactReport contact) => Ends++;
    }

    private static Body Bullet(Scene scene, Vector2 at)
    {
        var b = PhysicsFixture.Ball(scene, at, 0.05f, "Bullet");
        b.GravityScale = 0f;
        b.Mass = 0.01f;
        b.IsBullet = true;
        b.Velocity = new Vector2(Speed, 0f);
        return b;
    }

    [Fact]
    public void A_bullet_does_not_split_the_step_of_the_rest_of_the_world()
    {
        Vector2 Fall(bool withBullet)
        {
            var scene = new Scene(1);
            var box = PhysicsFixture.Box(scene, new Vector2(0f, 10f));
            box.AngularVelocity = 90f;
            if (withBullet)
            {
                Bullet(scene, new Vector2(-500f, 50f));
            }

            PhysicsFixture.Run(scene, 20);
            return PhysicsFixture.XY(box.Object.Position);
        }

        // A split step integrates differently; with the bullet carried the box falls bit for bit alike.
        Assert.Equal(Fall(withBullet: false), Fall(withBullet: true));
    }

    [Fact]
    public void A_free_bullet_keeps_its_full_speed_and_its_velocity()
    {
        var scene = new Scene(1);
        var bullet = Bullet(scene, Vector2.Zero);
        PhysicsFixture.Run(scene, 10);
        Approx.Equal(Speed * 0.2f, bullet.Object.Position.X, 1e-2f);
        Approx.Equal(new Vector2(Speed, 0f), bullet.Velocity, 1e-2f);
    }

    public static TheoryData<string> Obstacles => new() { "thin box", "thin ball", "two thin boxes" };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void A_passing_bullet_begins_and_ends_a_contact_with_every_thin_body_in_its_path(string obstacle)
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var targets = new List<Body>();
        switch (obstacle)
        {
            case "thin box":
                targets.Add(PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.1f, 1f)));
                break;
            case "thin ball":
                targets.Add(PhysicsFixture.Ball(scene, new Vector2(21f, 0f), 0.08f));
                break;
            default:
                targets.Add(PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.1f, 1f)));
                targets.Add(PhysicsFixture.Box(scene, new Vector2(21f, 0f), new Vector2(0.1f, 1f)));
                break;
        }

        var bullet = Bullet(scene, Vector2.Zero);
        var log = bullet.Object.AddComponent<PassThrough>();
        PhysicsFixture.Run(scene, 12);

        Assert.Equal(targets.Count, log.Begins);
        Assert.Equal(targets.Count, log.Ends);
        Assert.True(bullet.Object.Position.X > 40f, $"the bullet flew on, at {bullet.Object.Position.X}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_wall_the_bullet_ignores_or_does_not_meet_by_layer_does_not_hold_it_up(bool byIgnoring)
    {
        var scene = new Scene(1);
        var wall = PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.5f, 6f), name: "Wall");
        wall.IsFullyFrozen = true;
        var bullet = Bullet(scene, Vector2.Zero);
        if (byIgnoring)
        {
            scene.Physics.IgnoreCollision(bullet.Object.GetComponent<Collider>(), wall.Object.GetComponent<Collider>());
        }
        else
        {
            wall.Object.Layer = 3;
            scene.Physics.SetLayerCollision(0, 3, false);
        }

        PhysicsFixture.Run(scene, 10);
        Approx.Equal(Speed * 0.2f, bullet.Object.Position.X, 1e-2f);
    }

    [Fact]
    public void Flying_bullets_allocate_nothing()
    {
        var scene = new Scene(1);
        var bullets = new List<Body>();
        for (int i = 0; i < 10; i++)
        {
            bullets.Add(Bullet(scene, new Vector2(0f, i)));
        }

        PhysicsFixture.Box(scene, new Vector2(200f, 0f), new Vector2(0.2f, 0.2f)).GravityScale = 0f;
        PhysicsFixture.Run(scene, 5);
        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 20; i++)
            {
                foreach (var b in bullets)
                {
                    b.Velocity = new Vector2(b.Object.Position.X > 150f ? -Speed : Speed, 0f);
                }

                scene.Frame(PhysicsFixture.Step);
            }
        });

        Assert.Equal(0, allocated);
    }
}
