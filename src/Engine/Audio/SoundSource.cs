using Knockabout.Engine.Core;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the scene's <see cref="Mixer"/>.
/// Lifecycle: only a source in the world plays: <see cref="Play"/> and <see cref="PlayOneShot"/>
/// on a source that is not (a template, an inactive object, a disabled or destroyed source) do
/// nothing, and leaving the world stops it. Playback advances in real time when the mixer runs
/// at the end of each frame, at <see cref="Pitch"/> times the clip's rate, whether or not a
/// device listens, so <see cref="IsPlaying"/> follows what would be heard: a 1 s clip at pitch 2
/// stops after 0.5 s; a looping clip plays until stopped; at pitch 0 it stays playing, silent and
/// without progress (the game sets pitch to the time scale, so a pause freezes its sounds).
/// A copy takes over the clip, volume, pitch, pan and loop flag, but starts silent.
/// </summary>
public sealed class SoundSource : Component
{
    /// <summary>Highest playback rate; pitches are clamped into 0..MaxPitch (no reverse play).</summary>
    public const float MaxPitch = 3f;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float pan;
    private bool loop;

    [NotCopied]
    private bool playing;

    [NotCopied]
    private double position;

    /// <summary>
    /// The clip to play; shared, never copied. Changing it while playing keeps playing the new
    /// clip from the same time (wrapped into it when looping, ending when past its end), so a
    /// looping sound whose clip is swapped every step keeps sounding; the old clip fades out as the
    /// new one fades in over the next mix block (about 6 ms), so the swap does not click. Null
    /// stops the playback.
    /// </summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(value, clip))
            {
                return;
            }

            var old = clip;
            clip = value;
            if (!playing)
            {
                position = 0;
                return;
            }

            if (value is null || value.SampleCount == 0)
            {
                playing = false;
                position = 0;
                FadingClip = null;
                return;
            }

            if (old is not null && FadingClip is null && GainPrimed)
            {
                // What was heard (the mixer has begun it) fades out over the next mix block while the new clip fades in.
                FadingClip = old;
                FadingPosition = position;
            }

            position = old is null ? 0 : position / old.SampleRate * value.SampleRate;
            if (loop)
            {
                position %= value.SampleCount;
            }
        }
    }

    /// <summary>Loudness factor, 0..1; out-of-range values are clamped, NaN is ignored.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            if (!float.IsNaN(value))
            {
                volume = Math.Clamp(value, 0f, 1f);
            }
        }
    }

    /// <summary>Playback rate, 0..<see cref="MaxPitch"/> (1 = as recorded); clamped, NaN ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            if (!float.IsNaN(value))
            {
                pitch = Math.Clamp(value, 0f, MaxPitch);
            }
        }
    }

    /// <summary>Stereo balance, -1 (left only) .. 0 (both at full) .. 1 (right only); clamped, NaN ignored.</summary>
    public float Pan
    {
        get => pan;
        set
        {
            if (!float.IsNaN(value))
            {
                pan = Math.Clamp(value, -1f, 1f);
            }
        }
    }

    /// <summary>A looping source starts over at the clip's end and plays until stopped.</summary>
    public bool Loop
    {
        get => loop;
        set => loop = value;
    }

    /// <summary>True while the clip plays (also at pitch 0) or a one-shot of this source is sounding.</summary>
    public bool IsPlaying => playing || OneShotCount > 0;

    /// <summary>
    /// Playhead of the main playback, in seconds from the clip's start, 0..clip length; 0 without a
    /// clip. Setting it seeks (clamped; NaN ignored); seeking to the end of a non-looping clip ends it.
    /// </summary>
    public float Time
    {
        get => clip is null ? 0f : (float)(position / clip.SampleRate);
        set
        {
            if (clip is null || float.IsNaN(value))
            {
                return;
            }

            position = Math.Clamp((double)value, 0.0, clip.Length) * clip.SampleRate;
        }
    }

    /// <summary>Main playback under way (one-shots not counted); the mixer ends it.</summary>
    internal bool MainPlaying
    {
        get => playing;
        set => playing = value;
    }

    /// <summary>Playhead in frames of the clip; the mixer advances it.</summary>
    internal double Position
    {
        get => position;
        set => position = value;
    }

    /// <summary>The clip swapped out while playing, still to be faded out by the mixer's next block; none otherwise.</summary>
    [field: NotCopied]
    internal AudioClip? FadingClip { get; set; }

    /// <summary>Playhead of <see cref="FadingClip"/>, in its frames.</summary>
    [field: NotCopied]
    internal double FadingPosition { get; set; }

    /// <summary>One-shot voices of this source still sounding; kept by the mixer.</summary>
    [field: NotCopied]
    internal int OneShotCount { get; set; }

    /// <summary>The source sits in the mixer's list.</summary>
    [field: NotCopied]
    internal bool InMixer { get; set; }

    /// <summary>Gains last applied by the mixer, ramped toward the target across each block to avoid clicks.</summary>
    [field: NotCopied]
    internal float GainLeft { get; set; }

    [field: NotCopied]
    internal float GainRight { get; set; }

    /// <summary>When the main playback last started, in the mixer's count of starts (later is larger).</summary>
    [field: NotCopied]
    internal long StartedAt { get; set; }

    /// <summary>The mixer hears this source in the blocks of its present advance (see <see cref="Mixer.MaxHeardSources"/>).</summary>
    [field: NotCopied]
    internal bool Heard { get; set; }

    /// <summary>False until the first block after <see cref="Play"/>, which starts at the target gain.</summary>
    [field: NotCopied]
    internal bool GainPrimed { get; set; }

    internal float TargetGainLeft => volume * Math.Min(1f, 1f - pan);

    internal float TargetGainRight => volume * Math.Min(1f, 1f + pan);

    /// <summary>Starts the clip from the beginning (restarting it when already playing).</summary>
    public void Play()
    {
        if (!InWorld || clip is null || clip.SampleCount == 0)
        {
            return;
        }

        playing = true;
        position = 0;
        GainPrimed = false;
        FadingClip = null;
        Scene.Audio.StartMain(this);
    }

    /// <summary>
    /// Plays <paramref name="oneShotClip"/> once on top of whatever this source plays, at this
    /// source's pitch and pan and at its volume times <paramref name="volumeScale"/> (0..1). It does
    /// not touch <see cref="Clip"/> or the playhead; <see cref="Stop"/> ends it too.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShotClip, float volumeScale = 1f)
    {
        if (!InWorld || oneShotClip is null || oneShotClip.SampleCount == 0)
        {
            return;
        }

        float v = float.IsNaN(volumeScale) ? 0f : Math.Clamp(volumeScale, 0f, 1f);
        Scene.Audio.StartOneShot(this, oneShotClip, v);
    }

    /// <summary>Stops the clip and this source's one-shots and rewinds the playhead to 0.</summary>
    public void Stop()
    {
        playing = false;
        position = 0;
        FadingClip = null;
        // A count above 0 means the source was attached and in the world when the one-shot began.
        if (OneShotCount > 0)
        {
            Scene.Audio.StopOneShots(this);
        }
    }

    protected internal override void OnLeaveWorld() => Stop();

    /// <summary>No body, collider, joint or contact listener looks at sound sources.</summary>
    protected internal override bool ConcernsSubtreeListeners => false;
}
