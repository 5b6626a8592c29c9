using System.Numerics;
using System.Runtime.InteropServices;

namespace Knockabout.Engine.Audio;

/// <summary>
/// The scene's audio output (<c>scene.Audio</c>). At the end of every frame the scene calls
/// <see cref="Advance"/> with the frame's real duration; the mixer renders exactly that much sound
/// at <see cref="SampleRate"/> (the fraction of a frame left over is carried to the next call, so
/// 60 frames of 1/60 s give 44100 frames) from every playing <see cref="SoundSource"/> and
/// one-shot: linear resampling by pitch and clip rate, per-source volume and pan, the
/// <see cref="MasterVolume"/>, then a soft clip that leaves levels up to 0.8 untouched. Playheads
/// advance here, so sources end on time with no device at all. At most
/// <see cref="MaxHeardSources"/> sources are heard at once (see there).
/// The result goes into an output ring of <see cref="BufferCapacityFrames"/> interleaved stereo
/// frames that the host drains with <see cref="ReadOutput"/>, from any thread; when nobody drains
/// it (headless runs) the oldest frames are dropped. Steady-state frames allocate nothing.
/// </summary>
public sealed class Mixer
{
    /// <summary>Output frames per second.</summary>
    public const int SampleRate = 44100;

    /// <summary>Output channels, interleaved left then right.</summary>
    public const int Channels = 2;

    /// <summary>Frames the output ring holds (about 0.19 s): the most sound that can wait for the host.</summary>
    public const int BufferCapacityFrames = 8192;

    /// <summary>One-shots sounding at once; a new one beyond this replaces the oldest.</summary>
    public const int MaxOneShotVoices = 32;

    /// <summary>
    /// Sources (their own clips, not one-shots) mixed at once. When more play, each
    /// <see cref="Advance"/> hears the loudest (by their louder channel's gain; of equal ones, the
    /// latest started) and plays the rest silently: their playheads move exactly as if heard, so
    /// they end on time, and they fade back in when they are among the loudest again. A crowd
    /// landing starts hundreds of impacts in one step; past a few dozen the soft clip flattens the
    /// sum anyway, and mixing them all made the landing frames the mixer's.
    /// </summary>
    public const int MaxHeardSources = 32;

    /// <summary>Longest real time one call renders; longer frames are cut to it.</summary>
    public const float MaxAdvanceSeconds = 1f;

    private const int BlockFrames = 256;
    private const float SoftClipKnee = 0.8f;
    private const float SoftClipRoom = 1f - SoftClipKnee;

    // The soft clip's curve: rooms past the knee it covers (tanh(8) is 1 to six places) and the
    // entries over them; beyond its end the level stays at the last entry.
    private const int SoftClipCurveRooms = 8;
    private const int SoftClipCurveSteps = 4096;
    private static readonly float[] SoftClipCurve = BuildSoftClipCurve();

    // 1, 2, ... across the lanes of a vector: the ramp's first step of each lane.
    private static readonly Vector<float> LaneRamp = BuildLaneRamp();
    private const double FrameTolerance = 1e-3;

    private readonly Lock ringGate = new();
    private readonly float[] ring = new float[BufferCapacityFrames * Channels];
    private readonly float[] block = new float[BlockFrames * Channels];

    // Each channel summed on its own (planar), so whole runs of frames are added at once.
    private readonly float[] left = new float[BlockFrames];
    private readonly float[] right = new float[BlockFrames];
    private readonly List<SoundSource> sources = new(64);
    private readonly OneShotVoice[] voices = new OneShotVoice[MaxOneShotVoices];

    // The loudest sources while more than MaxHeardSources play: a heap whose root is the quietest kept.
    private readonly SoundSource[] loudest = new SoundSource[MaxHeardSources];
    private long starts;
    private int voiceCount;
    private int ringStart;
    private int ringFrames;
    private long droppedFrames;
    private double frameCarry;
    private float masterVolume = 1f;

    /// <summary>Factor on the whole mix, 0..1; clamped, NaN ignored.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set
        {
            if (!float.IsNaN(value))
            {
                masterVolume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>
    /// Receives every block rendered from now on, exactly as it goes to the output ring (none:
    /// nothing is recorded). The mixer does not close it; its owner does.
    /// </summary>
    public WavRecorder? Recorder { get; set; }

    /// <summary>Sources whose <see cref="SoundSource.IsPlaying"/> is true.</summary>
    public int PlayingSources
    {
        get
        {
            int n = 0;
            for (int i = 0; i < sources.Count; i++)
            {
                if (sources[i].IsPlaying)
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>One-shot voices sounding now.</summary>
    public int ActiveOneShots => voiceCount;

    /// <summary>Output frames rendered since the scene started.</summary>
    public long FramesRendered { get; private set; }

    /// <summary>Frames rendered by the last <see cref="Advance"/>.</summary>
    public int LastBlockFrames { get; private set; }

    /// <summary>Largest absolute output sample of the last <see cref="Advance"/> (after master volume and soft clip), 0..1.</summary>
    public float LastBlockPeak { get; private set; }

    /// <summary>Root mean square of the output samples (both channels) of the last <see cref="Advance"/>.</summary>
    public float LastBlockRms { get; private set; }

    /// <summary>Frames waiting in the output ring for <see cref="ReadOutput"/>.</summary>
    public int BufferedFrames
    {
        get
        {
            lock (ringGate)
            {
                return ringFrames;
            }
        }
    }

    /// <summary>Frames lost because the ring was full (no host draining it).</summary>
    public long DroppedFrames
    {
        get
        {
            lock (ringGate)
            {
                return droppedFrames;
            }
        }
    }

    /// <summary>
    /// Moves the oldest waiting output into <paramref name="destination"/> as interleaved stereo
    /// floats in [-1, 1] (left, right, left, ...). Only whole frames are taken; the part of the
    /// destination left unfilled is set to silence. Returns the number of floats written with
    /// sound (frames × <see cref="Channels"/>); fewer than asked means the mixer ran dry. Safe to
    /// call from the audio thread while the game thread mixes.
    /// </summary>
    public int ReadOutput(Span<float> destination)
    {
        int written;
        lock (ringGate)
        {
            int frames = Math.Min(destination.Length / Channels, ringFrames);
            int first = Math.Min(frames, BufferCapacityFrames - ringStart);
            ring.AsSpan(ringStart * Channels, first * Channels).CopyTo(destination);
            ring.AsSpan(0, (frames - first) * Channels).CopyTo(destination[(first * Channels)..]);
            ringStart = (ringStart + frames) % BufferCapacityFrames;
            ringFrames -= frames;
            written = frames * Channels;
        }

        destination[written..].Clear();
        return written;
    }

    /// <summary>Drops all waiting output (the host does this when its stream starts, to begin with little latency).</summary>
    public void DiscardOutput()
    {
        lock (ringGate)
        {
            ringStart = 0;
            ringFrames = 0;
        }
    }

    /// <summary>
    /// Renders <paramref name="realDelta"/> seconds (clamped to 0..<see cref="MaxAdvanceSeconds"/>;
    /// NaN counts as 0) into the output ring and advances every playhead by as much.
    /// </summary>
    internal void Advance(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta <= 0f)
        {
            LastBlockFrames = 0;
            LastBlockPeak = 0f;
            LastBlockRms = 0f;
            return;
        }

        // A float frame time is off by up to a few millionths of a frame (1/50f is a hair under
        // 0.02 s); the tolerance keeps such a frame from rounding down and the carry stays exact.
        double owed = ((double)Math.Min(realDelta, MaxAdvanceSeconds) * SampleRate) + frameCarry;
        int frames = (int)Math.Floor(owed + FrameTolerance);
        frameCarry = owed - frames;

        ChooseHeard();
        float peak = 0f;
        double sumSquares = 0;
        for (int done = 0; done < frames; done += BlockFrames)
        {
            int n = Math.Min(BlockFrames, frames - done);
            var mix = block.AsSpan(0, n * Channels);
            if (sources.Count == 0 && voiceCount == 0)
            {
                // Nothing is playing (most frames): the finished block is silence, as the mix and
                // the soft clip of zeros would make it, and it adds nothing to the statistics.
                mix.Clear();
            }
            else
            {
                left.AsSpan(0, n).Clear();
                right.AsSpan(0, n).Clear();
                MixSources(n);
                MixOneShots(n);
                Finish(mix, n, ref peak, ref sumSquares);
            }

            WriteRing(mix);
            Recorder?.Write(mix);
        }

        FramesRendered += frames;
        LastBlockFrames = frames;
        LastBlockPeak = peak;
        LastBlockRms = frames > 0 ? (float)Math.Sqrt(sumSquares / (frames * Channels)) : 0f;
        DropFinishedSources();
    }

    /// <summary>The main playback of <paramref name="source"/> starts (or starts over) now.</summary>
    internal void StartMain(SoundSource source)
    {
        source.StartedAt = ++starts;
        Register(source);
    }

    internal void Register(SoundSource source)
    {
        if (!source.InMixer)
        {
            source.InMixer = true;
            sources.Add(source);
        }
    }

    internal void StartOneShot(SoundSource source, AudioClip clip, float volumeScale)
    {
        if (voiceCount == MaxOneShotVoices)
        {
            RemoveVoiceAt(0);
        }

        voices[voiceCount++] = new OneShotVoice
        {
            Source = source,
            Clip = clip,
            Position = 0,
            VolumeScale = volumeScale,
            GainLeft = source.TargetGainLeft * volumeScale,
            GainRight = source.TargetGainRight * volumeScale,
        };
        source.OneShotCount++;
        Register(source);
    }

    internal void StopOneShots(SoundSource source)
    {
        for (int i = voiceCount - 1; i >= 0; i--)
        {
            if (ReferenceEquals(voices[i].Source, source))
            {
                RemoveVoiceAt(i);
            }
        }
    }

    private void MixSources(int frames)
    {
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.MainPlaying)
            {
                continue;
            }

            var clip = s.Clip;
            if (clip is null || !s.InWorld)
            {
                s.MainPlaying = false;
                continue;
            }

            // A source not heard goes to (or stays at) silence, so it fades out and, heard again, in.
            bool heard = s.Heard;
            float targetLeft = heard ? s.TargetGainLeft : 0f;
            float targetRight = heard ? s.TargetGainRight : 0f;
            if (!s.GainPrimed)
            {
                s.GainPrimed = true;
                s.GainLeft = targetLeft;
                s.GainRight = targetRight;
            }

            bool sounding = s.GainLeft != 0f || s.GainRight != 0f;
            double position = s.Position;
            bool playing;
            if (s.FadingClip is { } fading)
            {
                // A clip swapped while playing: the old one fades out as the new one fades in.
                double fadingPosition = s.FadingPosition;
                s.FadingClip = null;
                MixVoice(fading, ref fadingPosition, s.Pitch, s.Loop, frames, s.GainLeft, s.GainRight, 0f, 0f, sounding);
                playing = MixVoice(clip, ref position, s.Pitch, s.Loop, frames, 0f, 0f, targetLeft, targetRight, heard);
            }
            else
            {
                playing = MixVoice(clip, ref position, s.Pitch, s.Loop, frames, s.GainLeft, s.GainRight, targetLeft, targetRight, heard || sounding);
            }

            s.Position = position;
            s.MainPlaying = playing;
            s.GainLeft = targetLeft;
            s.GainRight = targetRight;
        }
    }

    private void MixOneShots(int frames)
    {
        int i = 0;
        while (i < voiceCount)
        {
            ref var v = ref voices[i];
            var s = v.Source;
            float targetLeft = s.TargetGainLeft * v.VolumeScale;
            float targetRight = s.TargetGainRight * v.VolumeScale;
            bool playing = s.InWorld && MixVoice(v.Clip, ref v.Position, s.Pitch, false, frames, v.GainLeft, v.GainRight, targetLeft, targetRight, true);
            v.GainLeft = targetLeft;
            v.GainRight = targetRight;
            if (playing)
            {
                i++;
            }
            else
            {
                RemoveVoiceAt(i);
            }
        }
    }

    /// <summary>
    /// Adds one voice into the block: linear interpolation between neighbouring samples, gains
    /// ramped from the last block's to this block's. Returns false once a non-looping clip has
    /// run out (the rest of the block stays as it was). Not <paramref name="audible"/>, it only
    /// moves the playhead, by exactly the same steps.
    /// </summary>
    private bool MixVoice(AudioClip clip, ref double position, float pitch, bool loop, int frames,
        float fromLeft, float fromRight, float toLeft, float toRight, bool audible)
    {
        var data = clip.Data;
        int count = data.Length;
        if (count == 0)
        {
            return false;
        }

        if (pitch <= 0f)
        {
            // Frozen: no progress and no sound (holding one sample would only add a DC offset).
            return loop || position < count;
        }

        double step = (double)pitch * clip.SampleRate / SampleRate;
        float stepLeft = (toLeft - fromLeft) / frames;
        float stepRight = (toRight - fromRight) / frames;
        if (step == 1.0 && position == Math.Floor(position) && position + frames <= count)
        {
            // The common case (a clip at its own rate and pitch 1, away from its end): whole
            // samples, no interpolation, no wrap. Many impacts at once make this the mixer's cost.
            if (audible)
            {
                AddWholeSamples(data.AsSpan((int)position, frames), fromLeft, stepLeft, fromRight, stepRight);
            }

            position += frames;
            if (position >= count)
            {
                if (!loop)
                {
                    return false;
                }

                position %= count;
            }

            return true;
        }

        var mixLeft = left;
        var mixRight = right;
        float gainLeft = fromLeft;
        float gainRight = fromRight;
        for (int f = 0; f < frames; f++)
        {
            if (position >= count)
            {
                if (!loop)
                {
                    return false;
                }

                position %= count;
            }

            if (!audible)
            {
                position += step;
                continue;
            }

            int index = (int)position;
            float frac = (float)(position - index);
            float a = data[index];
            float b = index + 1 < count ? data[index + 1] : loop ? data[0] : a;
            float sample = a + ((b - a) * frac);
            gainLeft += stepLeft;
            gainRight += stepRight;
            mixLeft[f] += sample * gainLeft;
            mixRight[f] += sample * gainRight;
            position += step;
        }

        if (position >= count)
        {
            if (!loop)
            {
                return false;
            }

            position %= count;
        }

        return true;
    }

    /// <summary>
    /// Adds <paramref name="samples"/> into the first frames of both channels, the gain of frame f
    /// being from + step × (f + 1) (the ramp ends on this block's gain), several frames at a time.
    /// </summary>
    private void AddWholeSamples(ReadOnlySpan<float> samples, float fromLeft, float stepLeft, float fromRight, float stepRight)
    {
        var mixLeft = left.AsSpan(0, samples.Length);
        var mixRight = right.AsSpan(0, samples.Length);
        int f = 0;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            int width = Vector<float>.Count;
            var lanes = LaneRamp;
            var gainLeft = new Vector<float>(fromLeft) + (lanes * stepLeft);
            var gainRight = new Vector<float>(fromRight) + (lanes * stepRight);
            var advanceLeft = new Vector<float>(stepLeft * width);
            var advanceRight = new Vector<float>(stepRight * width);

            // Unchecked loads and stores: the loop bound keeps every vector inside the three spans,
            // which are of one length, instead of slicing (and checking) each span at every vector.
            ref float from = ref MemoryMarshal.GetReference(samples);
            ref float toLeft = ref MemoryMarshal.GetReference(mixLeft);
            ref float toRight = ref MemoryMarshal.GetReference(mixRight);
            for (; f <= samples.Length - width; f += width)
            {
                var x = Vector.LoadUnsafe(ref from, (nuint)f);
                (Vector.LoadUnsafe(ref toLeft, (nuint)f) + (x * gainLeft)).StoreUnsafe(ref toLeft, (nuint)f);
                (Vector.LoadUnsafe(ref toRight, (nuint)f) + (x * gainRight)).StoreUnsafe(ref toRight, (nuint)f);
                gainLeft += advanceLeft;
                gainRight += advanceRight;
            }
        }

        for (; f < samples.Length; f++)
        {
            float x = samples[f];
            mixLeft[f] += x * (fromLeft + (stepLeft * (f + 1)));
            mixRight[f] += x * (fromRight + (stepRight * (f + 1)));
        }
    }

    /// <summary>
    /// Applies the master volume and the soft clip to both channels, interleaves them into
    /// <paramref name="mix"/> and adds to the block statistics. Whole vectors that stay under the
    /// knee (the usual case) skip the curve.
    /// </summary>
    private void Finish(Span<float> mix, int frames, ref float peak, ref double sumSquares)
    {
        float master = masterVolume;
        float blockPeak = 0f;
        float blockSquares = 0f;
        int f = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int width = Vector<float>.Count;
            var gain = new Vector<float>(master);
            var knee = new Vector<float>(SoftClipKnee);
            var peaks = Vector<float>.Zero;
            var squares = Vector<float>.Zero;
            for (; f <= frames - width; f += width)
            {
                var l = new Vector<float>(left.AsSpan(f)) * gain;
                var r = new Vector<float>(right.AsSpan(f)) * gain;

                // NaN fails the comparison too, so such a vector takes the careful path.
                if (!Vector.LessThanOrEqualAll(Vector.Abs(l), knee) || !Vector.LessThanOrEqualAll(Vector.Abs(r), knee))
                {
                    for (int k = 0; k < width; k++)
                    {
                        FinishFrame(mix, f + k, SoftClip(l[k]), SoftClip(r[k]), ref blockPeak, ref blockSquares);
                    }

                    continue;
                }

                peaks = Vector.Max(peaks, Vector.Max(Vector.Abs(l), Vector.Abs(r)));
                squares += (l * l) + (r * r);
                for (int k = 0; k < width; k++)
                {
                    mix[2 * (f + k)] = l[k];
                    mix[(2 * (f + k)) + 1] = r[k];
                }
            }

            for (int k = 0; k < width; k++)
            {
                blockPeak = Math.Max(blockPeak, peaks[k]);
            }

            blockSquares += Vector.Sum(squares);
        }

        for (; f < frames; f++)
        {
            FinishFrame(mix, f, SoftClip(left[f] * master), SoftClip(right[f] * master), ref blockPeak, ref blockSquares);
        }

        peak = Math.Max(peak, blockPeak);
        sumSquares += blockSquares;
    }

    private static void FinishFrame(Span<float> mix, int frame, float l, float r, ref float peak, ref float squares)
    {
        mix[2 * frame] = l;
        mix[(2 * frame) + 1] = r;
        peak = Math.Max(peak, Math.Max(Math.Abs(l), Math.Abs(r)));
        squares += (l * l) + (r * r);
    }

    /// <summary>
    /// Identity up to the knee, then a tanh curve that meets it with the same slope and never
    /// passes 1, so sums of loud sources bend instead of wrapping or cracking. The curve is read
    /// from <see cref="SoftClipCurve"/> (a crowded, clipping mix takes it for most samples).
    /// </summary>
    private static float SoftClip(float x)
    {
        float ax = Math.Abs(x);
        if (ax <= SoftClipKnee)
        {
            return x;
        }

        if (float.IsNaN(ax))
        {
            return 0f;
        }

        float u = (ax - SoftClipKnee) / SoftClipRoom * (SoftClipCurveSteps / (float)SoftClipCurveRooms);
        float y;
        if (u >= SoftClipCurveSteps)
        {
            y = SoftClipCurve[SoftClipCurveSteps];
        }
        else
        {
            int i = (int)u;
            float frac = u - i;
            y = SoftClipCurve[i] + ((SoftClipCurve[i + 1] - SoftClipCurve[i]) * frac);
        }

        return x < 0f ? -y : y;
    }

    /// <summary>The bent part of the soft clip, sampled over the room above the knee: entry i is the level at i / <see cref="SoftClipCurveSteps"/> rooms past it.</summary>
    private static float[] BuildSoftClipCurve()
    {
        var curve = new float[SoftClipCurveSteps + 1];
        for (int i = 0; i <= SoftClipCurveSteps; i++)
        {
            double u = (double)i / SoftClipCurveSteps * SoftClipCurveRooms;
            curve[i] = (float)Math.Min(1.0, SoftClipKnee + (SoftClipRoom * Math.Tanh(u)));
        }

        return curve;
    }

    private void WriteRing(ReadOnlySpan<float> mix)
    {
        int frames = mix.Length / Channels;
        lock (ringGate)
        {
            int overflow = ringFrames + frames - BufferCapacityFrames;
            if (overflow > 0)
            {
                ringStart = (ringStart + overflow) % BufferCapacityFrames;
                ringFrames -= overflow;
                droppedFrames += overflow;
            }

            int end = (ringStart + ringFrames) % BufferCapacityFrames;
            int first = Math.Min(frames, BufferCapacityFrames - end);
            mix[..(first * Channels)].CopyTo(ring.AsSpan(end * Channels));
            mix[(first * Channels)..].CopyTo(ring);
            ringFrames += frames;
        }
    }

    private static Vector<float> BuildLaneRamp()
    {
        Span<float> lanes = stackalloc float[Vector<float>.Count];
        for (int i = 0; i < lanes.Length; i++)
        {
            lanes[i] = i + 1;
        }

        return new Vector<float>(lanes);
    }

    /// <summary>
    /// Marks which sources the blocks of this <see cref="Advance"/> hear: all of them, or, when
    /// more than <see cref="MaxHeardSources"/> play, the loudest (see there).
    /// </summary>
    private void ChooseHeard()
    {
        int playing = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            s.Heard = true;
            if (s.MainPlaying)
            {
                playing++;
            }
        }

        if (playing <= MaxHeardSources)
        {
            return;
        }

        int kept = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (!s.MainPlaying)
            {
                continue;
            }

            s.Heard = false;
            if (kept < MaxHeardSources)
            {
                loudest[kept] = s;
                SiftUp(kept++);
            }
            else if (Louder(s, loudest[0]))
            {
                loudest[0] = s;
                SiftDown(0);
            }
        }

        for (int i = 0; i < kept; i++)
        {
            loudest[i].Heard = true;
            loudest[i] = null!;
        }
    }

    /// <summary>Heard before <paramref name="b"/>: louder, or as loud and started later.</summary>
    private static bool Louder(SoundSource a, SoundSource b)
    {
        float la = Math.Max(a.TargetGainLeft, a.TargetGainRight);
        float lb = Math.Max(b.TargetGainLeft, b.TargetGainRight);
        return la != lb ? la > lb : a.StartedAt > b.StartedAt;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int parent = (i - 1) / 2;
            if (!Louder(loudest[parent], loudest[i]))
            {
                return;
            }

            (loudest[parent], loudest[i]) = (loudest[i], loudest[parent]);
            i = parent;
        }
    }

    private void SiftDown(int i)
    {
        while (true)
        {
            int quietest = i;
            int left = (2 * i) + 1;
            int right = left + 1;
            if (left < MaxHeardSources && Louder(loudest[quietest], loudest[left]))
            {
                quietest = left;
            }

            if (right < MaxHeardSources && Louder(loudest[quietest], loudest[right]))
            {
                quietest = right;
            }

            if (quietest == i)
            {
                return;
            }

            (loudest[quietest], loudest[i]) = (loudest[i], loudest[quietest]);
            i = quietest;
        }
    }

    private void RemoveVoiceAt(int index)
    {
        var source = voices[index].Source;
        source.OneShotCount = Math.Max(0, source.OneShotCount - 1);

        // Shifting keeps the table in start order, so index 0 is always the oldest voice.
        Array.Copy(voices, index + 1, voices, index, voiceCount - index - 1);
        voiceCount--;
        voices[voiceCount] = default;
    }

    private void DropFinishedSources()
    {
        int kept = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.IsPlaying && s.InWorld)
            {
                sources[kept++] = s;
            }
            else
            {
                s.InMixer = false;
            }
        }

        if (kept < sources.Count)
        {
            sources.RemoveRange(kept, sources.Count - kept);
        }
    }
}
