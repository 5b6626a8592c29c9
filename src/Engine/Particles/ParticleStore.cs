using System.Numerics;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Particles;

/// <summary>
/// Every particle system of one scene, as the per-frame pass sees them: one <see cref="ParticleRun"/>
/// per system and one pool holding every system's particles, each system's in a range of its own.
/// A firefight keeps hundreds of bleeding systems of a few drops each; advanced one by one, each
/// was a call into a scattered object and its own small array, and the frame spent most of that
/// time waiting for memory. Here the pass walks two packed arrays and touches a system's object only
/// to emit.
/// <para>Lifecycle: made for its scene by the first system that needs it (<see cref="Of"/>) and
/// lives as long as the scene. A system gets a run when it first needs one and gives it back when
/// it is removed. A system that enters the world takes a turn at the end of the order (unless it
/// still holds one), and keeps it until the end-of-frame compaction after it has left the world,
/// so systems advance in the order they entered, as the scene's other per-frame lists do. Once per
/// frame, after the animators, <see cref="EngineFrame"/> advances each system that has work by the
/// scaled frame time. Grows its arrays as needed and allocates nothing in a steady frame.</para>
/// </summary>
internal sealed class ParticleStore : SceneSystem
{
    // Ranges of the pool come in sizes of MinRange times a power of two; freed ones are kept by
    // size and handed out again, so a scene whose systems come and go stops growing the pool.
    private const int MinRange = 8;
    private const int SizeClasses = 24;

    private ParticleRun[] runs = new ParticleRun[64];
    private int runEnd;
    private readonly Stack<int> freeRuns = new();

    private Particle[] pool = new Particle[1024];
    private int poolEnd;
    private readonly Stack<int>[] freeRanges = new Stack<int>[SizeClasses];

    // The runs taking turns, in order (see the summary); entries whose run left the world go at compaction.
    private int[] turns = new int[64];
    private int turnCount;
    private bool turnsNeedCompaction;

    private ParticleStore(Scene scene)
        : base(scene)
    {
    }

    /// <summary>The store of <paramref name="scene"/>, made on the first ask.</summary>
    public static ParticleStore Of(Scene scene) => scene.GetSystem(static s => new ParticleStore(s));

    /// <summary>Runs in use (tests and diagnostics).</summary>
    internal int RunsInUse => runEnd - freeRuns.Count;

    /// <summary>The run at <paramref name="index"/>; valid until the next run is made.</summary>
    public ref ParticleRun Run(int index) => ref runs[index];

    /// <summary>The pool; valid until a range next grows.</summary>
    public Particle[] Pool => pool;

    /// <summary>A new run for <paramref name="system"/>, with no particles and no turn.</summary>
    public int NewRun(ParticleSystem system)
    {
        int index;
        if (freeRuns.Count > 0)
        {
            index = freeRuns.Pop();
        }
        else
        {
            if (runEnd == runs.Length)
            {
                Array.Resize(ref runs, runs.Length * 2);
            }

            index = runEnd++;
        }

        runs[index] = new ParticleRun { System = system, Start = -1, Turn = -1 };
        return index;
    }

    /// <summary>The system of run <paramref name="index"/> is removed: its particles go now, the run once it holds no turn.</summary>
    public void Release(int index)
    {
        ref var run = ref runs[index];
        FreeRange(ref run);
        run.Count = 0;
        run.InWorld = false;
        run.Detached = true;
        if (run.Turn < 0)
        {
            Free(index);
        }
        else
        {
            turnsNeedCompaction = true;
        }
    }

    /// <summary>Run <paramref name="index"/> entered the world: it takes a turn at the end unless it holds one.</summary>
    public void EnterWorld(int index)
    {
        ref var run = ref runs[index];
        run.InWorld = true;
        if (run.Turn >= 0)
        {
            return;
        }

        if (turnCount == turns.Length)
        {
            Array.Resize(ref turns, turns.Length * 2);
        }

        run.Turn = turnCount;
        turns[turnCount++] = index;
    }

    /// <summary>Run <paramref name="index"/> left the world: it skips its turns and loses its place at the next compaction.</summary>
    public void LeaveWorld(int index)
    {
        runs[index].InWorld = false;
        turnsNeedCompaction = true;
    }

    /// <summary>
    /// Makes room for <paramref name="needed"/> particles in run <paramref name="index"/>, keeping
    /// its live ones (grown ranges double, within the system's maximum).
    /// </summary>
    public void EnsureCapacity(int index, int needed)
    {
        ref var run = ref runs[index];
        if (needed <= run.Capacity)
        {
            return;
        }

        int wanted = Math.Min(Math.Max(needed, Math.Max(MinRange, run.Capacity * 2)), Math.Max(run.MaxParticles, needed));
        int size = MinRange;
        int sizeClass = 0;
        while (size < wanted && sizeClass < SizeClasses - 1)
        {
            size *= 2;
            sizeClass++;
        }

        int start = freeRanges[sizeClass] is { Count: > 0 } free ? free.Pop() : Append(size);
        if (run.Count > 0)
        {
            Array.Copy(pool, run.Start, pool, start, run.Count);
        }

        FreeRange(ref run);
        run.Start = start;
        run.Capacity = size;
    }

    /// <summary>Once per frame: each run in the world with work advances by the scaled frame time.</summary>
    protected internal override void EngineFrame()
    {
        float dt = Scene.Time.DeltaTime;
        int count = turnCount;
        for (int t = 0; t < count; t++)
        {
            int index = turns[t];
            ref var run = ref runs[index];
            if (run.Resting || !run.InWorld)
            {
                continue;
            }

            try
            {
                TakeTurn(index, dt);
            }
            catch (Exception e)
            {
                Scene.Faults.Report(runs[index].System, nameof(EngineFrame), e);
            }
        }
    }

    /// <summary>Moves run <paramref name="index"/> on by <paramref name="dt"/> seconds: ages and moves its particles, then emits.</summary>
    public void Advance(int index, float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }

        ref var run = ref runs[index];

        // A stopped system with nothing left to show (a kept effect between plays) has no work.
        if (run.Playing || run.Count > 0)
        {
            AgeAndMove(ref run, dt);
            if (run.Playing)
            {
                RunEmission(ref run, dt);
            }
        }

        if (run.Count == 0 && run.RemovesItself)
        {
            Scene.Destroy(run.System!.Object);
        }
    }

    private void TakeTurn(int index, float dt)
    {
        ref var run = ref runs[index];
        if (run.AwakePending)
        {
            run.AwakePending = false;
            run.System!.Awake();
        }

        if (dt > 0f)
        {
            Advance(index, dt);
        }

        // Stopped with nothing to show and nothing to remove: later frames would do nothing until
        // it is played, given particles or re-entered (each wakes it), so it sits them out. Most
        // systems of a scene (a limb's blood, a gun's kept shot effects) wait so between plays.
        if (!run.Playing && run.Count == 0 && !run.AwakePending && !run.RemovesItself)
        {
            run.Resting = true;
        }
    }

    private void AgeAndMove(ref ParticleRun run, float dt)
    {
        if (run.Count == 0)
        {
            return;
        }

        var g = ParticleSystem.Gravity * (float.IsFinite(run.GravityModifier) ? run.GravityModifier : 0f);
        if (run.Local)
        {
            // Gravity pulls world-down; in the emitter's space that direction turns with it.
            var (s, c) = MathF.SinCos(-run.System!.Object.WorldPlacement.Rotation * Placement.Deg2Rad);
            g = new Vector2(c * g.X - s * g.Y, s * g.X + c * g.Y);
        }

        var dv = new Vector3(g * dt, 0f);
        var live = pool.AsSpan(run.Start, run.Count);
        int kept = 0;
        for (int i = 0; i < live.Length; i++)
        {
            ref var p = ref live[i];
            float left = p.RemainingLifetime - dt;
            if (!(left > 0f))
            {
                continue;
            }

            p.RemainingLifetime = left;
            var v = p.Velocity + dv;
            p.Velocity = v;
            p.Position += v * dt;

            // Stable compaction keeps each survivor's order, so per-index state in behaviours stays with it.
            if (kept != i)
            {
                live[kept] = p;
            }

            kept++;
        }

        run.Count = kept;
    }

    private static void RunEmission(ref ParticleRun run, float dt)
    {
        if (run.DelayLeft > 0f)
        {
            run.DelayLeft -= dt;
            if (run.DelayLeft > 0f)
            {
                return;
            }

            dt = -run.DelayLeft;
            run.DelayLeft = 0f;
        }

        // The system's object is looked at only when something is emitted: most frames of a drip
        // emit nothing.
        bool first = true;
        run.EmitDebt += run.EmissionRate * dt;
        int due = (int)Math.Min(run.EmitDebt, run.MaxParticles);
        run.EmitDebt -= due;
        if (run.EmitDebt > run.MaxParticles)
        {
            run.EmitDebt = 0f;
        }

        if (due > 0 && run.Count < run.MaxParticles)
        {
            run.System!.EmitDue(due, first);
            first = false;
        }

        float from = run.CycleTime;
        float to = run.CycleTime + dt;

        // A long frame may cross several cycles; a cap keeps a tiny duration from looping forever.
        for (int guard = 0; guard < 64; guard++)
        {
            float end = Math.Min(to, run.Duration);
            // A burst is due only at a time within [from, end]: outside the bursts' span the
            // system's object (which holds the list) is not looked at.
            if (run.BurstCount > 0 && run.LastBurst >= from && run.FirstBurst <= end)
            {
                run.System!.FireBursts(from, end, to >= run.Duration, first);
                first = false;
            }

            if (to < run.Duration)
            {
                run.CycleTime = to;
                return;
            }

            if (!run.Looping)
            {
                run.CycleTime = run.Duration;
                run.Playing = false;
                run.Finished = true;
                return;
            }

            to -= run.Duration;
            from = 0f;
        }

        run.CycleTime = 0f;
    }

    /// <summary>At the end of a frame in which runs left the world or were released: they lose their turns, in order.</summary>
    protected internal override void CompactLists()
    {
        if (!turnsNeedCompaction)
        {
            return;
        }

        turnsNeedCompaction = false;
        int kept = 0;
        for (int t = 0; t < turnCount; t++)
        {
            int index = turns[t];
            ref var run = ref runs[index];
            if (!run.InWorld)
            {
                run.Turn = -1;
                if (run.Detached)
                {
                    Free(index);
                }

                continue;
            }

            run.Turn = kept;
            turns[kept++] = index;
        }

        turnCount = kept;
    }

    private void Free(int index)
    {
        runs[index] = default;
        runs[index].Start = -1;
        runs[index].Turn = -1;
        freeRuns.Push(index);
    }

    private int Append(int size)
    {
        if (poolEnd + size > pool.Length)
        {
            Array.Resize(ref pool, Math.Max(pool.Length * 2, poolEnd + size));
        }

        int start = poolEnd;
        poolEnd += size;
        return start;
    }

    private void FreeRange(ref ParticleRun run)
    {
        if (run.Start < 0)
        {
            return;
        }

        int sizeClass = System.Numerics.BitOperations.Log2((uint)(run.Capacity / MinRange));
        (freeRanges[sizeClass] ??= new Stack<int>()).Push(run.Start);
        run.Start = -1;
        run.Capacity = 0;
    }
}
