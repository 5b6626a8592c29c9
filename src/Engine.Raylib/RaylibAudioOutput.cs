using Knockabout.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Knockabout.Engine.Raylib;

/// <summary>
/// Feeds the mixer's output to a Raylib audio stream. When no audio device opens (a server, CI,
/// a machine without sound) it stays silent and every call does nothing; the mixer still runs, so
/// sounds start and end as they would with a device.
/// </summary>
public sealed class RaylibAudioOutput : IDisposable
{
    private const int BlockFrames = 1024;

    private readonly Mixer mixer;
    private readonly float[] block = new float[BlockFrames * Mixer.Channels];
    private AudioStream stream;
    private bool open;

    public RaylibAudioOutput(Mixer mixer)
    {
        this.mixer = mixer;
        try
        {
            AlsaErrorSilencer.Install();
            RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
            {
                return;
            }

            RL.SetAudioStreamBufferSizeDefault(BlockFrames);
            stream = RL.LoadAudioStream((uint)Mixer.SampleRate, 32, (uint)Mixer.Channels);
            RL.PlayAudioStream(stream);
            open = true;
        }
        catch (DllNotFoundException)
        {
            open = false;
        }
    }

    public bool IsOpen => open;

    /// <summary>Tops up the device's buffers from the mixer; call once per frame.</summary>
    public unsafe void Pump()
    {
        if (!open)
        {
            mixer.DiscardOutput();
            return;
        }

        while (RL.IsAudioStreamProcessed(stream))
        {
            int frames = mixer.ReadOutput(block) / Mixer.Channels;
            if (frames < BlockFrames)
            {
                Array.Clear(block, frames * Mixer.Channels, block.Length - frames * Mixer.Channels);
            }

            fixed (float* p = block)
            {
                RL.UpdateAudioStream(stream, p, BlockFrames);
            }
        }
    }

    public void Dispose()
    {
        if (open)
        {
            RL.UnloadAudioStream(stream);
            RL.CloseAudioDevice();
            open = false;
        }
    }
}
