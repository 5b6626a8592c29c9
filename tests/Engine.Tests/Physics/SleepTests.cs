using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Physics;
using Knockabout.Engine.Tests.Physics.Support;

namespace Knockabout.Engine.Tests.Physics;

/// <summary>
/// Bodies at rest sleep, island by island, even where the library's own test never lets them (a
/// limp chain lying against its hinge limits); whatever touches, joins or pushes a sleeper wakes
/// its island; a moving body keeps its island awake while a separate island sleeps.
/// </summary>
public class SleepTests
{
    private const int Settle = 240;

    /// <summary>A limp chain of five limbs on limited hinges, dropped in a tangle onto the ground: what a dead ragdoll is to the solver.</summary>
    private static (Scene Scene, List<Body> Chain) LimpChainOnGround(float x = 0f)
    {
        var scene = new Scene(1);
        PhysicsFixture.Ground(scene);
        var chain = AddChain(scene, x);
        return (scene, chain);
    }

    private static List<Body> AddChain(Scene scene, float x)
    {
        var chain = new List<Body>();
        for (int i = 0; i < 5; i++)
        {
            var limb = PhysicsFixture.Box(scene, new Vector2(x + (i * 0.45f), 0.6f + (i % 2 * 0.3f)), new Vector2(0.5f, 0.18f), mass: 0.5f + i, name: "Limb " + i);
            limb.Object.Rotation = i * 35f;
            if (i > 0)
            {
                var hinge = limb.Object.AddComponent<HingeJoint>();
                hinge.ConnectedBody = chain[i - 1];
                hinge.Anchor = new Vector2(-0.22f, 0f);
                hinge.UseLimits = true;
                hinge.LowerAngle = -20f;
                hinge.UpperAngle = 20f;
            }

            chain.Add(limb);
        }

        return chain;
    }

    private static bool AllAsleep(IEnumerable<Body> bodies) => bodies.All(b => !b.IsAwake);

    private static bool AllAwake(IEnumerable<Body> bodies) => bodies.All(b => b.IsAwake);

    [Fact]
    public void A_limp_chain_lying_against_its_limits_falls_asleep_and_stays_where_it_lay()
    {
        var (scene, chain) = LimpChainOnGround();
        PhysicsFixture.Run(scene, Settle);
        Assert.True(AllAsleep(chain), "asleep: " + string.Join(", ", chain.Select(b => b.IsAwake)));

        var poses = chain.Select(b => b.Object.Position).ToList();
        PhysicsFixture.Run(scene, 60);
        Assert.Equal(poses, chain.Select(b => b.Object.Position));
        Assert.Equal(0, scene.Physics.AwakeBodyCount);
    }

    public static TheoryData<string, Action<Scene, List<Body>>> Wakers => new()
    {
        { "an impulse", (_, c) => c[2].AddImpulse(new Vector2(0f, 3f)) },
        { "a force", (_, c) => c[4].AddForce(new Vector2(40f, 0f)) },
        { "a velocity", (_, c) => c[0].Velocity = new Vector2(1f, 0f) },
        { "a moved placement", (_, c) => c[1].Object.Position += new Vector3(0.3f, 0.2f, 0f) },
        { "a new joint", (s, c) => { var rope = c[3].Object.AddComponent<DistanceJoint>(); rope.ConnectedAnchor = PhysicsFixture.XY(c[3].Object.Position) + new Vector2(0f, 2f); } },
        { "a body falling on it", (s, c) => PhysicsFixture.Box(s, PhysicsFixture.XY(c[2].Object.Position) + new Vector2(0f, 1.5f), mass: 3f, name: "Falling") },
    };

    [Theory]
    [MemberData(nameof(Wakers))]
    public void Whatever_touches_joins_or_pushes_a_sleeping_island_wakes_all_of_it(string what, Action<Scene, List<Body>> wake)
    {
        var (scene, chain) = LimpChainOnGround();
        PhysicsFixture.Run(scene, Settle);
        Assert.True(AllAsleep(chain));

        wake(scene, chain);
        PhysicsFixture.Run(scene, 20);
        Assert.True(AllAwake(chain), $"{what} woke: " + string.Join(", ", chain.Select(b => b.IsAwake)));
    }

    public static TheoryData<string, Action<Scene, List<Body>>> Bystanders => new()
    {
        { "a behaviour on a limb", (_, c) => c[2].Object.AddComponent<Idle>() },
        { "a behaviour on a jointed limb's child", (s, c) => s.CreateObject("Blood", c[3].Object).AddComponent<Idle>() },
        { "a behaviour removed from a limb", (s, c) => s.Destroy(c[4].Object.AddComponent<Idle>()) },
    };

    /// <summary>A component that is no body, collider or joint changes nothing the solver sees: the joints stay as built.</summary>
    [Theory]
    [MemberData(nameof(Bystanders))]
    public void What_the_solver_does_not_see_leaves_a_sleeping_island_asleep(string what, Action<Scene, List<Body>> change)
    {
        var (scene, chain) = LimpChainOnGround();
        PhysicsFixture.Run(scene, Settle);
        Assert.True(AllAsleep(chain));
        var poses = chain.Select(b => b.Object.Position).ToList();

        change(scene, chain);
        PhysicsFixture.Run(scene, 20);
        Assert.True(AllAsleep(chain), $"{what} woke: " + string.Join(", ", chain.Select(b => b.IsAwake)));
        Assert.Equal(poses, chain.Select(b => b.Object.Position));
    }

    [Fact]
    public void A_body_kept_moving_keeps_its_island_awake_while_a_separate_one_sleeps()
    {
        var (scene, near) = LimpChainOnGround();
        var far = AddChain(scene, 20f);
        PhysicsFixture.Run(scene, Settle);
        var slider = PhysicsFixture.Box(scene, PhysicsFixture.XY(near[2].Object.Position) + new Vector2(0f, 0.5f), new Vector2(0.3f, 0.3f), mass: 0.2f, name: "Slider");
        slider.Object.AddComponent<SlideBackAndForth>().body = slider;
        PhysicsFixture.Run(scene, Settle);

        Assert.True(AllAsleep(far));
        Assert.True(slider.IsAwake);
        Assert.True(AllAwake(near), "the chain under the slider stays awake: " + string.Join(", ", near.Select(b => b.IsAwake)));
    }

    [Fact]
    public void A_body_that_may_never_sleep_keeps_its_island_awake()
    {
        var (scene, chain) = LimpChainOnGround();
        chain[2].NeverSleep = true;
        PhysicsFixture.Run(scene, Settle * 2);

        Assert.True(AllAwake(chain));
    }

    /// <summary>
    /// Changes far from the chain, each made every few frames, that make the world find its list
    /// of stepped bodies again while the chain counts its rest; the third frame argument is the frame.
    /// </summary>
    public static TheoryData<string, Action<Scene, Body[], int>> ListChanges => new()
    {
        { "a body switched off and on", (_, far, f) => far[0].Object.SetActive(f % 2 == 0) },
        { "a body destroyed and a new one made", (s, far, f) => { s.Destroy(far[0].Object); far[0] = PhysicsFixture.Box(s, new Vector2(60f, 0.5f), name: "Far " + f); } },
        { "a far island woken out of its dormancy", (_, far, n) => { if (n % 6 == 0) { far[0].Velocity = new Vector2(0f, 0.5f); } } },
        { "a joint made and broken", (s, far, f) => { if (f % 2 == 0) { var j = far[0].Object.AddComponent<FixedJoint>(); j.ConnectedBody = far[1]; } else { s.Destroy(far[0].Object.GetComponent<FixedJoint>()!); } } },
    };

    /// <summary>
    /// The rest each body has counted so far outlives the world's list of stepped bodies: that
    /// list is found again whenever a body comes or goes, an island goes out or comes back or a
    /// joint changes, and the chain falls asleep in the same frame, lying where it would have lain.
    /// </summary>
    [Theory]
    [MemberData(nameof(ListChanges))]
    public void A_rest_being_counted_outlives_the_stepped_bodies_being_found_again(string what, Action<Scene, Body[], int> change)
    {
        static (int Frame, List<Vector3> Poses) FallAsleep(Action<Scene, Body[], int>? change)
        {
            var (scene, chain) = LimpChainOnGround();
            var far = new[] { PhysicsFixture.Box(scene, new Vector2(60f, 0.5f), name: "Far"), PhysicsFixture.Box(scene, new Vector2(62f, 0.5f), name: "Other far") };
            for (int f = 1; f <= Settle * 2; f++)
            {
                if (change is not null && f % 7 == 0)
                {
                    change(scene, far, f / 7);
                }

                PhysicsFixture.Run(scene, 1);
                if (AllAsleep(chain))
                {
                    return (f, chain.Select(b => b.Object.Position).ToList());
                }
            }

            return (-1, []);
        }

        var quiet = FallAsleep(null);
        var changed = FallAsleep(change);

        Assert.True(quiet.Frame > 0, "the chain falls asleep");
        Assert.True(quiet.Frame == changed.Frame, $"with {what}: asleep at frame {changed.Frame}, not {quiet.Frame}");
        Assert.Equal(quiet.Poses, changed.Poses);
    }

    private sealed class Idle : Behaviour
    {
    }

    /// <summary>Slides its body to and fro at 0.4 m/s, half a second each way.</summary>
    private sealed class SlideBackAndForth : Behaviour
    {
        public Body? body;
        private int steps;

        protected internal override void OnStep()
        {
            if (body is not null)
            {
                steps++;
                body.Velocity = new Vector2(steps / 25 % 2 == 0 ? -0.4f : 0.4f, body.Velocity.Y);
            }
        }
    }
}
