using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Tests.Particles.Support;

namespace Knockabout.Engine.Tests.Particles;

/// <summary>
/// Many systems sharing their scene's store: each keeps its own particles while others grow,
/// come and go; each advances once a frame however it left and came back; steady frames make no garbage.
/// </summary>
[Collection(AllocationCollection.Name)]
public class ParticleStoreTests
{
    private const float Frame = 0.1f;

    /// <summary>A still emitter at x: its particles stay where they were shed, so each one tells which system made it.</summary>
    private static ParticleSystem Emitter(Scene scene, float x)
    {
        var o = scene.CreateObject($"fx {x}");
        o.Position = new Vector3(x, 0f, 0f);
        var ps = o.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionRate = 0f;
        ps.StartLifetime = 100f;
        ps.StartSpeed = 0f;
        ps.ConeAngle = 0f;
        return ps;
    }

    private static void AssertOwn(ParticleSystem ps, int count)
    {
        Assert.Equal(count, ps.ParticleCount);
        float x = ps.Object.Position.X;
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(x, p.Position.X));
    }

    [Fact]
    public void Systems_that_grow_come_and_go_keep_their_own_particles()
    {
        var scene = new Scene();
        var a = Emitter(scene, 1f);
        var b = Emitter(scene, 2f);
        var c = Emitter(scene, 3f);
        a.Emit(10);
        b.Emit(10);
        c.Emit(3);
        scene.Frame(Frame);

        // A's room is free again for the next system; B and C outgrow theirs and move.
        scene.Destroy(a.Object);
        scene.Frame(Frame);
        var d = Emitter(scene, 4f);
        d.Emit(12);
        b.Emit(30);
        c.Emit(20);
        var e = Emitter(scene, 5f);
        e.Emit(16);
        scene.Frame(Frame);
        b.SetParticles(b.Particles[..5].ToArray());
        c.Emit(50);
        scene.Frame(Frame);

        AssertOwn(b, 5);
        AssertOwn(c, 73);
        AssertOwn(d, 12);
        AssertOwn(e, 16);
        Assert.Equal(0, a.ParticleCount);
    }

    public static TheoryData<string> WaysOut => new() { "deactivated and back in one frame", "deactivated for a frame", "disabled and enabled in one frame", "disabled for a frame", "removed while a new one starts", "removed as its removal makes a new one" };

    /// <summary>
    /// However a system leaves the per-frame pass and comes back (or is replaced within a frame),
    /// it ages exactly once in each frame it is in the world: a place held twice in the pass
    /// would age it twice.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysOut))]
    public void A_system_back_in_the_world_ages_once_a_frame(string how)
    {
        var scene = new Scene();
        var ps = Emitter(scene, 1f);
        var other = Emitter(scene, 2f);
        other.Emit(1);
        ps.Emit(1);
        scene.Frame(Frame);

        switch (how)
        {
            case "deactivated and back in one frame":
                ps.Object.SetActive(false);
                ps.Object.SetActive(true);
                break;
            case "deactivated for a frame":
                ps.Object.SetActive(false);
                scene.Frame(Frame);
                ps.Object.SetActive(true);
                break;
            case "disabled and enabled in one frame":
                ps.Enabled = false;
                ps.Enabled = true;
                break;
            case "disabled for a frame":
                ps.Enabled = false;
                scene.Frame(Frame);
                ps.Enabled = true;
                break;
            case "removed while a new one starts":
                scene.Destroy(ps.Object);
                scene.Frame(Frame);
                ps = Emitter(scene, 1f);
                ps.Emit(1);
                break;
            case "removed as its removal makes a new one":
                var heir = ps.Object.AddComponent<EmitterOnDestroyed>();
                scene.Destroy(ps.Object);
                scene.Frame(Frame);
                ps = heir.Made!;
                break;
        }

        float before = ps.Particles[0].RemainingLifetime;
        float otherBefore = other.Particles[0].RemainingLifetime;
        for (int i = 0; i < 5; i++)
        {
            scene.Frame(Frame);
        }

        Approx.Equal(before - (5 * Frame), ps.Particles[0].RemainingLifetime, 1e-3f);
        Approx.Equal(otherBefore - (5 * Frame), other.Particles[0].RemainingLifetime, 1e-3f);
        AssertOwn(ps, 1);
        AssertOwn(other, 1);
    }

    [Fact]
    public void Steady_frames_of_many_dripping_and_replayed_systems_allocate_nothing()
    {
        var scene = new Scene();
        var all = new List<ParticleSystem>();
        for (int i = 0; i < 40; i++)
        {
            var drip = Emitter(scene, i);
            drip.EmissionRate = 30f;
            drip.StartLifetime = 0.3f;
            drip.GravityModifier = 1f;
            drip.Play();
            all.Add(drip);
        }

        for (int i = 0; i < 5; i++)
        {
            // Kept shot effects: a burst played again once it is over.
            var puff = Emitter(scene, 50f + i);
            puff.Looping = false;
            puff.Duration = 0.2f;
            puff.Bursts = [new(0f, 8 + i)];
            puff.StartLifetime = 0.25f;
            all.Add(puff);
        }

        int replays = 0;
        void Frames()
        {
            for (int i = 0; i < 20; i++)
            {
                foreach (var ps in all)
                {
                    if (!ps.IsAlive)
                    {
                        ps.Play();
                        replays++;
                    }
                }

                scene.Frame(Frame);
            }
        }

        Frames();
        long allocated = Allocations.Least(Frames);

        Assert.Equal(0, allocated);
        Assert.True(all.Take(40).All(d => d.ParticleCount > 0));
        Assert.True(replays > 20, $"{replays} replays");
    }
}
