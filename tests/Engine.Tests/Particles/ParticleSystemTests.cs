/*
 * Drives a particle system through a fixture's scene in frames of 0.1 s and checks what its
 * particles then hold. A test sets the emitter up, starts it with Play or puts particles in
 * directly with Emit, runs some frames and reads the count or the particles, oldest first.
 * Expected values are worked out from frames × 0.1 s, so another step would shift them. The
 * template and drawing tests build their own scene, and the allocation test calls Advance itself.
 * Sharing an xunit collection keeps this class from running in parallel with the others in it.
 */
using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Particles;
using Knockabout.Engine.Rendering;
using Knockabout.Engine.Tests.Core.Support;

namespace Knockabout.Engine.Tests.Particles;

/// <summary>Emission, lifetimes, motion, limits, reading and writing particles, and the end of a system.</summary>
[Collection(AllocationCollection.Name)]
public class ParticleSystemTests
{
    /// <summary>
    /// Rate rows expect rate × time: 25 per second over 4 frames is 25 × 0.4 = 10. The two rows
    /// with a burst at 0.5 pin the edge: after 5 frames it is still due, and the sixth frame fires
    /// it, 5 + 3 = 8. A 1 s cycle run for 2.5 s passes 0, 1 and 2 and also 0.45, 1.45 and 2.45, so
    /// a burst of 2 gives 6 either way. The last row stops at its 1 s duration though 3 s pass.
    /// </summary>
    public static TheoryData<float, bool, float, ParticleBurst[], int, int> EmissionCases => new()
    {
        // rate, looping, duration, bursts, frames of 0.1 s, expected count
        { 10f, true, 5f, [], 10, 10 },
        { 25f, true, 5f, [], 4, 10 },
        { 0f, true, 5f, [new(0f, 5)], 1, 5 },
        { 0f, true, 5f, [new(0f, 5), new(0.5f, 3)], 5, 5 },
        { 0f, true, 5f, [new(0f, 5), new(0.5f, 3)], 6, 8 },
        { 0f, true, 1f, [new(0f, 2)], 25, 6 }, // fires again at the start of every cycle
        { 0f, false, 1f, [new(0f, 2), new(1f, 1)], 25, 3 }, // one cycle only, its last instant included
        { 0f, true, 1f, [new(0.45f, 2)], 25, 6 }, // within every cycle, not only at its start
        { 0f, true, 1f, [new(float.NaN, 9), new(0.45f, 2)], 25, 6 }, // a time that is no number never fires, nor stops the others
        { 10f, false, 1f, [], 30, 10 },
    };

    [Theory]
    [MemberData(nameof(EmissionCases))]
    public void EmitsByRateAndBursts(float rate, bool looping, float duration, ParticleBurst[] bursts, int frames, int expected)
    {
        var f = new ParticleFixture();
        f.System.EmissionRate = rate;
        f.System.Looping = looping;
        f.System.Duration = duration;
        // Spread into a new collection, so the system is not handed the array that belongs to the
        // theory row.
        f.System.Bursts = [.. bursts];
        f.System.Play();

        f.Run(frames);

        // The live count equals the number emitted only while nothing dies, so the fixture's
        // lifetime must outlast the longest row, 3 s.
        Assert.Equal(expected, f.System.ParticleCount);
    }

    [Fact]
    public void StartDelayHoldsTheFirstEmissionBack()
    {
        // Three frames reach 0.3 s, short of the 0.35 s delay, and the fourth reaches 0.4 s. The
        // burst at time 0 counts from the end of the delay, and the system reports itself as
        // playing while it waits.
        var f = new ParticleFixture();
        f.System.StartDelay = 0.35f;
        f.System.Bursts = [new(0f, 4)];
        f.System.Play();

        f.Run(3);
        Assert.Equal(0, f.System.ParticleCount);
        Assert.True(f.System.IsPlaying);

        f.Run(1);
        Assert.Equal(4, f.System.ParticleCount);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheObjectEntersTheWorld()
    {
        // The system on the template must stay idle both before and after the copy is made; only
        // the instantiated copy enters the world and starts. No Play call is made, so the three
        // particles can come only from that start, and the burst must have been carried over to
        // the copy.
        var scene = new Scene();
        var template = scene.CreateTemplate("puff");
        var ps = template.AddComponent<ParticleSystem>();
        ps.Bursts = [new(0f, 3)];
        Assert.False(ps.IsPlaying);

        var copy = scene.Instantiate(template).GetComponent<ParticleSystem>()!;
        scene.Frame(0.02f);

        Assert.False(ps.IsPlaying);
        Assert.Equal(3, copy.ParticleCount);
    }

    [Fact]
    public void ParticlesDieWhenTheirLifetimeRunsOutOldestFirstKeepingOrder()
    {
        var f = new ParticleFixture();
        // The first pair lives 0.5 s and the second 5 s, with rotation 33 marking the later pair.
        // At 0.4 s all four live; at 0.6 s the first pair is gone while the second is 0.4 s old,
        // leaving 5 - 0.4 = 4.6 s.
        f.System.StartLifetime = 0.5f;
        f.System.Emit(2);
        f.Run(2);
        f.System.StartLifetime = 5f;
        f.System.StartRotation = 33f;
        f.System.Emit(2);

        f.Run(2);
        Assert.Equal(4, f.System.ParticleCount);

        f.Run(2); // 0.6 s for the first two
        Assert.Equal(2, f.System.ParticleCount);
        Assert.All(f.System.Particles.ToArray(), p => Assert.Equal(33f, p.Rotation));
        Approx.Equal(4.6f, f.System.Particles[0].RemainingLifetime, 1e-4f);
        Assert.True(f.System.IsAlive);
    }

    [Theory]
    [InlineData(1f, 10)]
    [InlineData(0.5f, 10)]
    [InlineData(0f, 10)]
    public void GravityPullsDownByTheModifier(float modifier, int frames)
    {
        var f = new ParticleFixture();
        f.System.GravityModifier = modifier;
        f.System.Emit(1);

        f.Run(frames);

        var p = f.System.Particles[0];
        float t = frames * 0.1f;
        Approx.Equal(new Vector3(0f, -9.81f * modifier * t, 0f), p.Velocity, 1e-3f);
        // The bound is 10 % looser than the exact fall because stepping by frames misses the exact
        // curve: for modifier 1 over 1 s it asks for more than 4.41 m, where the exact fall is
        // 4.905 m. Zero gravity needs its own exact check, as 0 is not less than 0.
        Assert.True(modifier == 0f ? p.Position.Y == 0f : p.Position.Y < -4.9f * modifier * t * t * 0.9f);
    }

    [Theory]
    // axis, object rotation, x scale -> direction of a straight jet
    [InlineData(ParticleEmitAxis.Right, 0f, 1f, 1f, 0f)]
    [InlineData(ParticleEmitAxis.Right, 90f, 1f, 0f, 1f)]
    [InlineData(ParticleEmitAxis.Up, 0f, 1f, 0f, 1f)]
    [InlineData(ParticleEmitAxis.Up, 90f, 1f, -1f, 0f)]
    [InlineData(ParticleEmitAxis.Right, 0f, -1f, -1f, 0f)] // a mirrored emitter shoots the other way
    public void AJetFliesAlongTheTurnedEmitAxis(ParticleEmitAxis axis, float rotation, float scaleX, float dx, float dy)
    {
        // Positive rotation turns counter-clockwise, so Up at 90 degrees points to -X. The rows
        // give unit directions, which the assertion multiplies by the start speed of 3.
        var f = new ParticleFixture();
        f.Object.LocalRotation = rotation;
        f.Object.LocalScale = new Vector3(scaleX, 1f, 1f);
        f.System.EmitAxis = axis;
        f.System.StartSpeed = 3f;

        f.System.Emit(1);

        Approx.Equal(new Vector3(dx * 3f, dy * 3f, 0f), f.System.Particles[0].Velocity);
    }

    [Fact]
    public void AnEmitterMovedBetweenFramesEmitsFromWhereItIsNow()
    {
        var f = new ParticleFixture();
        // At 10 per second and 0.1 s a frame, each frame gives birth to one particle, which lets
        // particle i be matched with stop i of the path.
        f.System.EmissionRate = 10f;
        f.System.StartSpeed = 2f;
        f.System.Play();
        var parent = f.Scene.CreateObject("limb");
        // The emitter keeps its local placement under the parent, so from here on it moves only
        // because the parent does. A world placement cached by the emitter would show up as
        // particles born at an earlier stop.
        f.Object.SetParent(parent, keepWorld: false);
        var expected = new List<(Vector3 Position, Vector3 Velocity)>();
        foreach (var (at, turn) in new[] { (new Vector3(1f, 0f, 0f), 0f), (new Vector3(0f, 3f, 0f), 90f), (new Vector3(-2f, 1f, 0f), 180f) })
        {
            // Moved through its parent, as a blood drip rides a limb.
            parent.Position = at;
            parent.Rotation = turn;
            f.Run(1);
            // The jet leaves along the emitter's X axis, so a turn gives the direction (cos, sin),
            // scaled by the speed of 2.
            var (sin, cos) = MathF.SinCos(turn * Placement.Deg2Rad);
            expected.Add((at, new Vector3(2f * cos, 2f * sin, 0f)));
        }

        var born = f.System.Particles.ToArray();
        // Checked before the loop, which would otherwise pass with particles missing or fail on an
        // index.
        Assert.Equal(expected.Count, born.Length);
        for (int i = 0; i < born.Length; i++)
        {
            // Each has flown on since its birth; its velocity is as it was born (no gravity).
            Approx.Equal(expected[i].Velocity, born[i].Velocity, 1e-4f);
            // The factor born.Length - 1 - i is the number of frames flown since birth. The first
            // of three, born at X = 1 with speed 2, has flown two frames and stands at 1 + 2 × 0.1
            // × 2 = 1.4; the last is still at its birthplace.
            Approx.Equal(expected[i].Position + (born[i].Velocity * 0.1f * (born.Length - 1 - i)), born[i].Position, 1e-3f);
        }
    }

    [Theory]
    [InlineData(ParticleShape.Cone, 30f, 0.5f)]
    [InlineData(ParticleShape.Circle, 0f, 2f)]
    public void ShapesKeepStartsAndDirectionsInBounds(ParticleShape shape, float cone, float radius)
    {
        var f = new ParticleFixture();
        f.Object.Position = new Vector3(5f, 5f, 0f);
        f.System.Shape = shape;
        f.System.ConeAngle = cone;
        f.System.Radius = radius;
        f.System.StartSpeed = 1f;

        // Many particles are emitted at once because starts and directions vary; a single one
        // could fall within the bounds by luck. No frame runs, so the positions read are the
        // starting ones.
        f.System.Emit(200);

        foreach (var p in f.System.Particles)
        {
            Assert.InRange(Vector2.Distance(new Vector2(p.Position.X, p.Position.Y), new Vector2(5f, 5f)), 0f, radius + 1e-4f);
            // Only the cone limits direction here, measured from +X as the object is not turned.
            // For the circle just the starting distance is checked.
            if (shape == ParticleShape.Cone)
            {
                Assert.InRange(MathF.Atan2(p.Velocity.Y, p.Velocity.X) * Placement.Rad2Deg, -cone - 1e-3f, cone + 1e-3f);
            }
        }
    }

    [Fact]
    public void NeverMoreThanTheMaximumLive()
    {
        var f = new ParticleFixture();
        f.System.MaxParticles = 5;

        // The limit is tried in three ways: 20 emitted at once, a rate of 1000 × 0.1 = 100 per
        // frame, and the limit lowered below the live count. The last must trim at once, since no
        // frame runs before the count is read.
        f.System.Emit(20);
        Assert.Equal(5, f.System.ParticleCount);

        f.System.EmissionRate = 1000f;
        f.System.Play();
        f.Run(3);
        Assert.Equal(5, f.System.ParticleCount);

        f.System.MaxParticles = 2;
        Assert.Equal(2, f.System.ParticleCount);
    }

    [Fact]
    public void ParticlesReadAndWrittenBackKeepTheChanges()
    {
        var f = new ParticleFixture();
        f.System.Emit(3);
        // Sized to the maximum so that every live particle fits; GetParticles returns how many
        // entries it filled, and only those may be used.
        var buffer = new Particle[f.System.MaxParticles];

        int n = f.System.GetParticles(buffer);
        for (int i = 0; i < n; i++)
        {
            buffer[i].Rotation = 10f * i;
        }

        f.System.SetParticles(buffer, n);
        f.Run(1);
        // Read after a frame, so this also shows that ageing neither resets the rotation nor
        // changes the order.
        Assert.Equal(new[] { 0f, 10f, 20f }, f.System.Particles.ToArray().Select(p => p.Rotation).ToArray());

        // Writing back fewer keeps only those; one written with no life left is gone next frame.
        buffer[0].RemainingLifetime = 0f;
        f.System.SetParticles(buffer, 2);
        Assert.Equal(2, f.System.ParticleCount);
        f.Run(1);
        Assert.Equal(1, f.System.ParticleCount);
        // Rotation 10 identifies the survivor as the second entry: the first died and the third
        // was cut off by the count of 2.
        Assert.Equal(10f, f.System.Particles[0].Rotation);

        // A null array counts as no particles, whatever count comes with it, and empties the
        // system instead of throwing.
        f.System.SetParticles(null!, 3);
        Assert.Equal(0, f.System.ParticleCount);
    }

    /// <summary>
    /// Pairs of requested and remaining counts for a system holding three: a request above three
    /// keeps all three, and a negative one keeps none.
    /// </summary>
    public static TheoryData<int, int> KeptCounts => new()
    {
        { 0, 0 },
        { 1, 1 },
        { 2, 2 },
        { 3, 3 },
        { 9, 3 },
        { -1, 0 },
    };

    [Theory]
    [MemberData(nameof(KeptCounts))]
    public void ParticlesChangedInPlaceAndTrimmedKeepTheOldestAsTheyWereChanged(int keep, int left)
    {
        var f = new ParticleFixture();
        f.System.Emit(3);
        f.Run(1);
        // Writing through this span changes the system's own particles, so nothing is written back
        // afterwards. The rotations 0, 10 and 20 number them by age, which shows below that
        // trimming takes from the newest end.
        var span = f.System.ParticlesToChange;
        for (int i = 0; i < span.Length; i++)
        {
            span[i].Rotation = 10f * i;
        }

        f.System.KeepOldest(keep);
        Assert.Equal(left, f.System.ParticleCount);
        Assert.Equal(new[] { 0f, 10f, 20f }.Take(left), f.System.Particles.ToArray().Select(p => p.Rotation));

        // The changes stay through the next advance, and a trimmed system takes new particles again.
        f.Run(1);
        Assert.Equal(new[] { 0f, 10f, 20f }.Take(left), f.System.Particles.ToArray().Select(p => p.Rotation));
        f.System.Emit(1);
        Assert.Equal(left + 1, f.System.ParticleCount);
    }

    [Fact]
    public void DestroyStopActionRemovesTheObjectOnceStoppedAndEmpty()
    {
        var f = new ParticleFixture();
        f.System.StopAction = ParticleStopAction.Destroy;
        f.System.Looping = false;
        f.System.Duration = 0.3f;
        f.System.StartLifetime = 0.5f;
        f.System.Bursts = [new(0f, 2)];

        // Never played: left alone however long it waits.
        f.Run(10);
        Assert.True(SceneObject.Exists(f.Object));

        f.System.Play();
        // Emission ends at 0.3 s, but the burst lives 0.5 s, so the object must outlast the end of
        // playing. After four more frames, at 0.7 s, both conditions for removal are met.
        f.Run(3);
        Assert.False(f.System.IsPlaying);
        Assert.True(f.System.IsAlive);
        Assert.True(SceneObject.Exists(f.Object));

        f.Run(4);
        Assert.False(f.System.IsAlive);
        Assert.False(SceneObject.Exists(f.Object));
    }

    /// <summary>
    /// A system that is stopped and shows nothing sits out the per-frame pass; each way of giving
    /// it work again must bring it back, or its particles would hang in the air unaged.
    /// </summary>
    [Theory]
    [InlineData("played")]
    [InlineData("emitted into")]
    [InlineData("given particles")]
    [InlineData("given a removing stop action once finished")]
    [InlineData("taken out of the world and back")]
    public void A_stopped_empty_system_comes_back_to_the_frames_when_given_work(string how)
    {
        var f = new ParticleFixture();
        f.System.StartLifetime = 1f;
        f.System.StartSpeed = 2f;
        f.System.Looping = false;
        f.System.Duration = 0.2f;
        f.System.Bursts = [new(0f, 2)];
        // This case needs a system that has played to its end before the stop action is set: 0.2 s
        // of emission plus 1 s of life is over well within the 15 frames. The other cases leave it
        // unplayed.
        if (how == "given a removing stop action once finished")
        {
            f.System.Play();
        }

        f.Run(15);
        Assert.Equal(0, f.System.ParticleCount);

        switch (how)
        {
            case "played":
                f.System.Play();
                break;
            case "emitted into":
                f.System.Emit(2);
                break;
            case "given particles":
                f.System.SetParticles([new Particle { RemainingLifetime = 1f, StartLifetime = 1f, Velocity = Vector3.UnitX }]);
                break;
            case "given a removing stop action once finished":
                f.System.StopAction = ParticleStopAction.Destroy;
                f.Run(1);
                Assert.False(SceneObject.Exists(f.Object));
                // The object is gone, so the checks on living particles below do not apply to this
                // case.
                return;
            case "taken out of the world and back":
                f.System.PlayOnAwake = true;
                f.Object.SetActive(false);
                // A frame passes while the object is inactive, so it is really out of the world
                // before it returns. PlayOnAwake then restarts it without a call to Play.
                f.Run(1);
                f.Object.SetActive(true);
                break;
        }

        f.Run(3);
        // Without this the loop below would pass on an empty system.
        Assert.NotEqual(0, f.System.ParticleCount);
        foreach (var p in f.System.Particles)
        {
            // Three frames take a 1 s lifetime to about 0.7 or 0.8 s, depending on whether birth
            // fell in the first of them. A system left out of the frames would still show 1 s and
            // X = 0.
            Assert.True(p.RemainingLifetime < 1f - 0.1f, $"{how}: not aged");
            Assert.NotEqual(0f, p.Position.X);
        }
    }

    [Fact]
    public void StopEndsEmissionAndLetsParticlesLive()
    {
        var f = new ParticleFixture();
        f.System.EmissionRate = 10f;
        f.System.StartLifetime = 0.25f;
        f.System.StopAction = ParticleStopAction.Destroy;
        f.System.Play();
        f.Run(5);
        int live = f.System.ParticleCount;

        f.System.Stop();
        f.Run(1);

        // Stop must neither clear the particles nor let new ones in. The newest was born in the
        // last frame before it, so it is 0.1 s old here and outlives this frame; three frames
        // later, at 0.4 s, it has passed its 0.25 s and the object goes.
        Assert.True(live > 0 && f.System.ParticleCount <= live && f.System.ParticleCount > 0);
        f.Run(3);
        Assert.False(SceneObject.Exists(f.Object));
    }

    [Fact]
    public void PausedTimeFreezesParticles()
    {
        var f = new ParticleFixture();
        f.System.StartSpeed = 1f;
        f.System.Emit(1);
        f.Scene.Time.TimeScale = 0f;

        f.Run(10);

        // Compared exactly, without tolerance: at time scale 0 not even a tiny step may move or
        // age the particle, however many frames run.
        Assert.Equal(Vector3.Zero, f.System.Particles[0].Position);
        Assert.Equal(100f, f.System.Particles[0].RemainingLifetime);
    }

    [Fact]
    public void TheSameSeedReplaysTheSameParticles()
    {
        // Each call builds its own fixture with the same seed, so no state passes between runs.
        // Ranges for speed, size and colour and a wide cone make the result depend on the random
        // draws.
        Particle[] RunOnce()
        {
            var f = new ParticleFixture(seed: 42);
            f.System.StartSpeed = new FloatRange(1f, 4f);
            f.System.StartSize = new FloatRange(0.1f, 0.3f);
            f.System.StartColor = new ColorRange(ColorF.Red, ColorF.Yellow);
            f.System.ConeAngle = 45f;
            f.System.EmissionRate = 30f;
            f.System.GravityModifier = 1f;
            f.System.Play();
            f.Run(20);
            return f.System.Particles.ToArray();
        }

        var a = RunOnce();

        Assert.True(a.Length > 10);
        Assert.Equal(a, RunOnce());
        // Guards the comparison above: if each size were the same, equal runs would prove little
        // about the seed.
        Assert.True(a.Select(p => p.Size).Distinct().Count() > 1);
    }

    [Fact]
    public void DrawnQuadsFollowALocalEmitterAndFadeOverLife()
    {
        var scene = new Scene { ScreenSize = new Vector2(100f, 100f) };
        scene.CreateObject("camera").AddComponent<Camera>();
        var fx = scene.CreateObject("fx");
        var ps = fx.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        // In local space the particles go with the emitter, so moving it after the last frame must
        // still move the drawn quad.
        ps.SimulationSpace = ParticleSimulationSpace.Local;
        ps.StartSpeed = 0f;
        ps.StartSize = 1f;
        ps.StartLifetime = 1f;
        ps.ColorOverLifetime = new ColorRange(ColorF.White, ColorF.White.WithAlpha(0f));
        ps.Emit(1);
        scene.Frame(0.1f);
        scene.Frame(0.1f);
        scene.Frame(0.05f);
        fx.Position = new Vector3(2f, 1f, 0f);
        fx.LocalRotation = 90f;
        var list = new RenderList();

        RenderCollector.Collect(scene, list);

        var q = Assert.Single(list.QuadsOf(list.Items[0]).ToArray());
        Approx.Equal(new Vector2(2f, 1f), (q.BottomLeft + q.TopRight) / 2f);
        // The unit quad's lower left corner (-0.5, -0.5) turned by 90 degrees becomes (0.5, -0.5),
        // and adding the emitter's (2, 1) gives (2.5, 0.5).
        Approx.Equal(new Vector2(2.5f, 0.5f), q.BottomLeft); // turned with the emitter
        // The three frames add up to 0.25 s of a 1 s life, so alpha has gone a quarter of the way
        // from 1 to 0.
        Approx.Equal(0.75f, q.Color.A);
    }

    [Fact]
    public void ASteadyFrameAllocatesNothing()
    {
        var f = new ParticleFixture();
        f.System.EmissionRate = 200f;
        f.System.StartLifetime = 0.5f;
        f.System.GravityModifier = 1f;
        f.System.Bursts = [new(0.2f, 10)];
        f.System.Duration = 0.4f;
        f.System.Play();
        // Warm-up of 1.5 s, longer than both the 0.5 s lifetime and several 0.4 s cycles, so
        // births, deaths and bursts have all happened before measuring starts.
        for (int i = 0; i < 30; i++)
        {
            f.System.Advance(0.05f);
        }

        long allocated = Allocations.Least(() =>
        {
            for (int i = 0; i < 30; i++)
            {
                f.System.Advance(0.05f);
            }
        });

        Assert.Equal(0, allocated);
        // Shows that the measured frames had real work: the rate alone sustains up to 200 × 0.5 =
        // 100 particles.
        Assert.True(f.System.ParticleCount > 50);
    }
}
