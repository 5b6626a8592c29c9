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

    /// <summary>Passes through whatever it touches, as a bullet of the game does; keeps its line and speed by telling its body so every step unless <see cref="Coasts"/>.</summary>
    private sealed class PassThrough : Behaviour, IContactReceiver
    {
        public int Begins;
        public int Ends;
        public bool Coasts;

        /// <summary>"begin NAME" and "end NAME" in the order heard.</summary>
        public readonly List<string> Heard = [];

        protected internal override void OnStep()
        {
            if (!Coasts)
            {
                Object.GetComponent<Body>()!.Velocity = new Vector2(Speed, 0f);
            }
        }

        public void OnContactBegin(ContactReport contact)
        {
            Begins++;
            Heard.Add("begin " + contact.OtherObject.Name);
            Scene.Physics.IgnoreCollision(contact.Collider, contact.OtherCollider);
        }

        public void OnContactEnd(ContactReport contact)
        {
            Ends++;
            Heard.Add("end " + contact.OtherObject.Name);
        }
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

    public static TheoryData<string> Obstacles => new() { "thin box", "thin ball", "two thin boxes", "two overlapping boxes", "a block it starts in" };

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
            case "two thin boxes":
                targets.Add(PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.1f, 1f)));
                targets.Add(PhysicsFixture.Box(scene, new Vector2(21f, 0f), new Vector2(0.1f, 1f)));
                break;
            case "two overlapping boxes":
                // Like a chest and the arm in front of it: the second begins inside the first.
                targets.Add(PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.4f, 1f)));
                targets.Add(PhysicsFixture.Box(scene, new Vector2(20.1f, 0.2f), new Vector2(0.4f, 1f)));
                break;
            default:
                targets.Add(PhysicsFixture.Box(scene, new Vector2(0.5f, 0f), new Vector2(1.5f, 1f)));
                break;
        }

        var bullet = Bullet(scene, Vector2.Zero);
        var log = bullet.Object.AddComponent<PassThrough>();
        PhysicsFixture.Run(scene, 12);

        Assert.Equal(targets.Count, log.Begins);
        Assert.Equal(targets.Count, log.Ends);

        // Each thing in the way costs the bullet at most the step in which it is struck (and the
        // push back out of a block it starts in).
        float free = Speed * PhysicsFixture.Step * 12;
        float lost = free - bullet.Object.Position.X;
        Assert.True(lost <= (Speed * PhysicsFixture.Step * targets.Count) + 0.25f, $"the bullet lost {lost} m to {targets.Count} bodies");
    }

    [Fact]
    public void A_bullet_that_leaves_one_body_and_meets_the_next_in_a_step_hears_the_end_first()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.1f, 1f), name: "First");
        PhysicsFixture.Box(scene, new Vector2(23f, 0f), new Vector2(0.1f, 1f), name: "Second");
        var log = Bullet(scene, Vector2.Zero).Object.AddComponent<PassThrough>();
        PhysicsFixture.Run(scene, 12);

        Assert.Equal(["begin First", "end First", "begin Second", "end Second"], log.Heard);
    }

    [Fact]
    public void A_struck_body_is_knocked_along_the_path_and_the_bullet_flies_on_at_its_own_speed()
    {
        var scene = new Scene(1);
        scene.Physics.Gravity = Vector2.Zero;
        var target = PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.1f, 1f));
        var bullet = Bullet(scene, Vector2.Zero);
        bullet.Object.AddComponent<PassThrough>().Coasts = true;
        PhysicsFixture.Run(scene, 12);

        // The hit hands the body the bullet's momentum into its surface (0.01 kg at 300 m/s on 1 kg).
        Assert.True(target.Velocity.X > 1f, $"the struck box moves at {target.Velocity}");
        Approx.Equal(new Vector2(Speed, 0f), bullet.Velocity, 1e-2f);
        Assert.True(bullet.Object.Position.X > 40f, $"the bullet flew on, at {bullet.Object.Position.X}");
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_wall_the_bullet_ignores_or_does_not_meet_by_layer_does_not_hold_it_up(bool byIgnoring, bool overlapping)
    {
        var scene = new Scene(1);
        var walls = new List<Body> { PhysicsFixture.Box(scene, new Vector2(20f, 0f), new Vector2(0.5f, 6f), name: "Wall") };
        if (overlapping)
        {
            walls.Add(PhysicsFixture.Box(scene, new Vector2(20.3f, 0f), new Vector2(0.5f, 6f), name: "Wall behind"));
        }

        var bullet = Bullet(scene, Vector2.Zero);
        foreach (var wall in walls)
        {
            wall.IsFullyFrozen = true;
            if (byIgnoring)
            {
                scene.Physics.IgnoreCollision(bullet.Object.GetComponent<Collider>(), wall.Object.GetComponent<Collider>());
            }
            else
            {
                wall.Object.Layer = 3;
                scene.Physics.SetLayerCollision(0, 3, false);
            }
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
