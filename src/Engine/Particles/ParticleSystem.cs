using System.Numerics;
using Knockabout.Engine.Core;
using Knockabout.Engine.Rendering;

namespace Knockabout.Engine.Particles;

/// <summary>
/// A CPU particle emitter (smoke, sparks, blood, fuse flames).
/// <para>Lifecycle: with <see cref="PlayOnAwake"/> (default) it starts playing in its first frame
/// in the world (each time it enters it); <see cref="Play"/> starts it by hand. Playing, it waits <see cref="StartDelay"/>
/// seconds, then emits <see cref="EmissionRate"/> particles per second plus the
/// <see cref="Bursts"/> through each cycle of <see cref="Duration"/> seconds, cycle after cycle
/// while <see cref="Looping"/>, else stopping after one. <see cref="Stop"/> ends the emission;
/// live particles finish their lives. When it has stopped and the last particle has died, the
/// <see cref="StopAction"/> runs (a system that was never played is left alone).</para>
/// <para>It advances once per frame by the scaled frame time, after the behaviours' per-frame
/// calls (so a behaviour that rewrites particles sees them as last drawn); while paused it stands
/// still. Stopped and empty, it leaves the per-frame pass until it is played, given particles
/// (<see cref="Emit"/>, <see cref="SetParticles(ReadOnlySpan{Particle})"/>), given a stop action
/// or enters the world again. Each particle moves by its velocity, which gravity changes by
/// <see cref="GravityModifier"/> times <see cref="Gravity"/> (world down, units/s²). Random values
/// come from the scene's random source, so a fixed seed replays the same particles.</para>
/// <para>Emission direction: along the object's <see cref="EmitAxis"/> (+x by default) as
/// turned by its world rotation, spread by the <see cref="Shape"/>. Units are world units,
/// seconds and degrees. At most <see cref="MaxParticles"/> live at once; emission past that is
/// dropped. Steady frames allocate nothing.</para>
/// </summary>
public sealed class ParticleSystem : Component
{
    public const int MaxParticlesLimit = 100_000;

    /// <summary>The gravity that <see cref="GravityModifier"/> scales, in world units per second squared.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    private int maxParticles = 1000;
    private float duration = 5f;
    private float startDelay;
    private float emissionRate = 10f;
    private ParticleStopAction stopAction = ParticleStopAction.None;

    // What playing did is this instance's own: a copy starts with no live particles and not
    // playing (then plays on awake like any new system), whatever its source was doing.

    [NotCopied]
    private Particle[] particles = [];

    [NotCopied]
    private int count;

    [NotCopied]
    private bool playing;

    [NotCopied]
    private bool everPlayed;

    [NotCopied]
    private bool finished;

    [NotCopied]
    private bool awakePending;

    [NotCopied]
    private float delayLeft;

    [NotCopied]
    private float cycleTime;

    [NotCopied]
    private float emitDebt;

    // This advance's emitter placement, once read (see EmitterPlacement).
    [NotCopied]
    private Placement emitterPlacement;

    [NotCopied]
    private bool emitterKnown;

    [NotCopied]
    private (float Sin, float Cos) emitterTurn;

    [NotCopied]
    private bool emitterTurnKnown;

    // The scene's clock, read every frame: kept, so a frame need not go through the object for it.
    [NotCopied]
    private GameTime? time;

    // The side of each emit axis along which a cone's emitting segment lies (the axis turned a quarter).
    private static readonly Vector2 RightAxisSide = SideOf(0f);
    private static readonly Vector2 UpAxisSide = SideOf(90f);

    public float Duration
    {
        get => duration;
        set => duration = float.IsFinite(value) ? Math.Max(value, 0.01f) : duration;
    }

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seconds between <see cref="Play"/> and the first emission; 0 or more.</summary>
    public float StartDelay
    {
        get => startDelay;
        set => startDelay = float.IsFinite(value) ? Math.Max(value, 0f) : startDelay;
    }

    /// <summary>Seconds a new particle lives (values below 0.001 s count as 0.001 s).</summary>
    public FloatRange StartLifetime { get; set; } = 1f;

    /// <summary>Units per second along the emission direction.</summary>
    public FloatRange StartSpeed { get; set; } = 1f;

    /// <summary>Drawn width in world units (0 or more).</summary>
    public FloatRange StartSize { get; set; } = 0.1f;

    public ColorRange StartColor { get; set; } = ColorF.White;

    /// <summary>Degrees, relative to the emitter's rotation (see <see cref="Particle.Rotation"/>).</summary>
    public FloatRange StartRotation { get; set; } = 0f;

    /// <summary>Multiplies <see cref="Gravity"/>; 0 (default) floats, 1 falls like a body.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while playing; 0 or more.</summary>
    public float EmissionRate
    {
        get => emissionRate;
        set => emissionRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1e6f) : emissionRate;
    }

    /// <summary>One-off emissions at given times of each cycle.</summary>
    public List<ParticleBurst> Bursts { get; set; } = [];

    /// <summary>Most particles alive at once, 1..<see cref="MaxParticlesLimit"/>; lowering it drops the newest.</summary>
    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 1, MaxParticlesLimit);
            count = Math.Min(count, maxParticles);
        }
    }

    public ParticleSimulationSpace SimulationSpace { get; set; } = ParticleSimulationSpace.World;

    public ParticleShape Shape { get; set; } = ParticleShape.Cone;

    public ParticleEmitAxis EmitAxis { get; set; } = ParticleEmitAxis.Right;

    /// <summary>Half the cone's spread, in degrees either side of the emit axis (0 = a straight jet).</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Cone: half-length of the emitting segment; circle: the disc's radius. World units, 0 or more.</summary>
    public float Radius { get; set; }

    /// <summary>When set, multiplies each particle's colour from <c>From</c> at birth to <c>To</c> at death (an alpha fade: white to clear white).</summary>
    public ColorRange? ColorOverLifetime { get; set; }

    public ParticleStopAction StopAction
    {
        get => stopAction;
        set
        {
            stopAction = value;

            // A finished system at rest that is now to remove itself does so at its next frame.
            WakeEngineFrames();
        }
    }

    /// <summary>The image each particle shows (its rect's aspect is kept); null draws plain squares.</summary>
    public Sprite? Sprite { get; set; }

    public int SortingOrder { get; set; }

    /// <summary>Playing: waiting out the delay or emitting.</summary>
    public bool IsPlaying => playing;

    /// <summary>Still playing or still showing particles.</summary>
    public bool IsAlive => playing || count > 0;

    public int ParticleCount => count;

    /// <summary>Seconds into the current cycle (0 while waiting out the delay).</summary>
    public float Time => cycleTime;

    /// <summary>The live particles (valid until the system next changes).</summary>
    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    protected internal override bool HasEngineFrame => true;

    /// <summary>Starts playing from the beginning of a cycle; while already playing nothing changes.</summary>
    public void Play()
    {
        if (playing)
        {
            return;
        }

        playing = true;
        everPlayed = true;
        WakeEngineFrames();
        finished = false;
        delayLeft = startDelay;
        cycleTime = 0f;
        emitDebt = 0f;
    }

    /// <summary>Ends the emission; live particles die out in their own time unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        if (playing)
        {
            playing = false;
            finished = true;
        }

        if (clear)
        {
            count = 0;
        }
    }

    /// <summary>Removes every live particle at once; playing goes on.</summary>
    public void Clear() => count = 0;

    /// <summary>Emits <paramref name="emitCount"/> particles now, playing or not (as many as fit).</summary>
    public void Emit(int emitCount)
    {
        var pl = Object.WorldPlacement;
        var random = Scene.Random;
        emitterTurnKnown = false;
        for (int i = 0; i < emitCount && count < maxParticles; i++)
        {
            EmitOne(pl, random);
        }

        if (count > 0)
        {
            WakeEngineFrames();
        }
    }

    /// <summary>Copies the live particles into <paramref name="into"/> (as many as fit); returns how many were copied.</summary>
    public int GetParticles(Particle[] into) => into is null ? 0 : GetParticles(into.AsSpan());

    public int GetParticles(Span<Particle> into)
    {
        int n = Math.Min(into.Length, count);
        particles.AsSpan(0, n).CopyTo(into);
        return n;
    }

    /// <summary>
    /// Replaces the live particles by the first <paramref name="particleCount"/> of
    /// <paramref name="source"/> (cut to the array and to <see cref="MaxParticles"/>); 0 or a
    /// null array leaves none. Particles written with no lifetime left die at the next advance.
    /// </summary>
    public void SetParticles(Particle[] source, int particleCount) =>
        SetParticles(source is null ? [] : source.AsSpan(0, Math.Clamp(particleCount, 0, source.Length)));

    public void SetParticles(ReadOnlySpan<Particle> source)
    {
        int n = Math.Min(source.Length, maxParticles);
        EnsureCapacity(n);
        source[..n].CopyTo(particles);
        count = n;
        if (n > 0)
        {
            WakeEngineFrames();
        }
    }

    // The start waits for the first frame so that code which adds the system and then sets it up
    // (no play on awake, a delay) in the same frame is obeyed.
    protected internal override void OnEnterWorld()
    {
        awakePending = true;
        WakeEngineFrames();
    }

    protected internal override void EngineFrame()
    {
        if (awakePending)
        {
            awakePending = false;
            if (PlayOnAwake && !playing)
            {
                Play();
            }
        }

        float dt = (time ??= Scene.Time).DeltaTime;
        if (dt > 0f)
        {
            Advance(dt);
        }

        // Stopped with nothing to show and nothing to remove: later frames would do nothing until
        // it is played, given particles or re-entered (each wakes it), so it sits them out. Most
        // systems of a scene (a limb's blood, a gun's kept shot effects) wait so between plays.
        if (!playing && count == 0 && !awakePending && !RemovesItself)
        {
            RestEngineFrames();
        }
    }

    private bool RemovesItself => finished && everPlayed && stopAction == ParticleStopAction.Destroy;

    /// <summary>Moves the system on by <paramref name="dt"/> seconds: ages and moves particles, then emits.</summary>
    internal void Advance(float dt)
    {
        if (!float.IsFinite(dt) || dt <= 0f)
        {
            return;
        }

        // A stopped system with nothing left to show (a kept effect between plays) has no work.
        if (playing || count > 0)
        {
            AgeAndMove(dt);
            if (playing)
            {
                RunEmission(dt);
            }
        }

        if (count == 0 && RemovesItself)
        {
            Scene.Destroy(Object);
        }
    }

    private void AgeAndMove(float dt)
    {
        if (count == 0)
        {
            return;
        }

        var g = Gravity * (float.IsFinite(GravityModifier) ? GravityModifier : 0f);
        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            // Gravity pulls world-down; in the emitter's space that direction turns with it.
            var (s, c) = MathF.SinCos(-Object.WorldPlacement.Rotation * Placement.Deg2Rad);
            g = new Vector2(c * g.X - s * g.Y, s * g.X + c * g.Y);
        }

        var dv = new Vector3(g * dt, 0f);
        var live = particles.AsSpan(0, count);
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

        count = kept;
    }

    private void RunEmission(float dt)
    {
        if (delayLeft > 0f)
        {
            delayLeft -= dt;
            if (delayLeft > 0f)
            {
                return;
            }

            dt = -delayLeft;
            delayLeft = 0f;
        }

        // The emitter's world placement (and the scene's random source) is read only when something
        // is emitted: a drip riding a moving limb would otherwise compose it every frame for nothing.
        emitterKnown = false;
        emitterTurnKnown = false;
        emitDebt += emissionRate * dt;
        int due = (int)Math.Min(emitDebt, maxParticles);
        emitDebt -= due;
        if (emitDebt > maxParticles)
        {
            emitDebt = 0f;
        }

        for (int i = 0; i < due && count < maxParticles; i++)
        {
            EmitOne(EmitterPlacement(), Scene.Random);
        }

        float from = cycleTime;
        float to = cycleTime + dt;

        // A long frame may cross several cycles; a cap keeps a tiny duration from looping forever.
        for (int guard = 0; guard < 64; guard++)
        {
            float end = Math.Min(to, duration);
            FireBursts(from, end, to >= duration);
            if (to < duration)
            {
                cycleTime = to;
                return;
            }

            if (!Looping)
            {
                cycleTime = duration;
                playing = false;
                finished = true;
                return;
            }

            to -= duration;
            from = 0f;
        }

        cycleTime = 0f;
    }

    private void FireBursts(float from, float to, bool throughEnd)
    {
        var bursts = Bursts;
        if (bursts is null || bursts.Count == 0)
        {
            return;
        }

        for (int b = 0; b < bursts.Count; b++)
        {
            var burst = bursts[b];
            bool due = burst.Time >= from && (burst.Time < to || (throughEnd && burst.Time <= to));
            if (!due)
            {
                continue;
            }

            for (int i = 0; i < burst.Count && count < maxParticles; i++)
            {
                EmitOne(EmitterPlacement(), Scene.Random);
            }
        }
    }

    private void EmitOne(in Placement pl, GameRandom random)
    {
        EnsureCapacity(count + 1);
        bool up = EmitAxis == ParticleEmitAxis.Up;
        float axis = up ? 90f : 0f;
        float radius = float.IsFinite(Radius) ? Math.Max(Radius, 0f) : 0f;
        float angle;
        Vector2 offset;
        if (Shape == ParticleShape.Circle)
        {
            angle = random.Range(0f, 360f);
            var (s, c) = MathF.SinCos(angle * Placement.Deg2Rad);
            offset = new Vector2(c, s) * (radius * MathF.Sqrt(random.Value));
        }
        else
        {
            float spread = float.IsFinite(ConeAngle) ? Math.Clamp(ConeAngle, 0f, 180f) : 0f;
            angle = axis + random.Range(-spread, spread);
            offset = (up ? UpAxisSide : RightAxisSide) * random.Range(-radius, radius);
        }

        var (ds, dc) = MathF.SinCos(angle * Placement.Deg2Rad);
        var dir = new Vector2(dc, ds);
        float speed = StartSpeed.Draw(random);
        float lifetime = Math.Max(StartLifetime.Draw(random), 0.001f);
        var p = new Particle
        {
            Size = Math.Max(StartSize.Draw(random), 0f),
            Rotation = StartRotation.Draw(random),
            Color = StartColor.Draw(random),
            RemainingLifetime = lifetime,
            StartLifetime = lifetime,
        };

        if (SimulationSpace == ParticleSimulationSpace.Local)
        {
            p.Position = new Vector3(offset, 0f);
            p.Velocity = new Vector3(dir * speed, 0f);
        }
        else
        {
            // The emitter's turn, worked out once per advance: the same numbers Placement's
            // transforms work out at every call.
            var (s, c) = EmitterTurn(pl);
            var scale = pl.Scale;
            float ox = offset.X * scale.X, oy = offset.Y * scale.Y;
            p.Position = new Vector3(pl.Position.X + c * ox - s * oy, pl.Position.Y + s * ox + c * oy, pl.Position.Z + (0f * scale.Z));
            float dx = dir.X * scale.X, dy = dir.Y * scale.Y;
            var worldDir = new Vector2(c * dx - s * dy, s * dx + c * dy);
            float len = worldDir.Length();

            // A zero scale would squash the direction to nothing: fall back to rotation alone.
            worldDir = len > 1e-6f ? worldDir / len : new Vector2(c * dir.X - s * dir.Y, s * dir.X + c * dir.Y);
            p.Velocity = new Vector3(worldDir * speed, 0f);
        }

        particles[count++] = p;
    }

    /// <summary>Sine and cosine of the emitter's world rotation, once per advance.</summary>
    private (float Sin, float Cos) EmitterTurn(in Placement pl)
    {
        if (!emitterTurnKnown)
        {
            emitterTurn = MathF.SinCos(pl.Rotation * Placement.Deg2Rad);
            emitterTurnKnown = true;
        }

        return emitterTurn;
    }

    /// <summary>The emitter's world placement, read from its object once per advance and only if something is emitted.</summary>
    private Placement EmitterPlacement()
    {
        if (!emitterKnown)
        {
            emitterPlacement = Object.WorldPlacement;
            emitterKnown = true;
        }

        return emitterPlacement;
    }

    private static Vector2 SideOf(float axis)
    {
        var (s, c) = MathF.SinCos((axis + 90f) * Placement.Deg2Rad);
        return new Vector2(c, s);
    }

    private void EnsureCapacity(int n)
    {
        if (n > particles.Length)
        {
            Array.Resize(ref particles, Math.Min(Math.Max(n, Math.Max(16, particles.Length * 2)), Math.Max(maxParticles, n)));
        }
    }
}
