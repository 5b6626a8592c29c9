using System.Buffers.Binary;

namespace Knockabout.Engine.Audio;

/// <summary>
/// Writes what the <see cref="Mixer"/> renders to a WAV stream: 16-bit PCM, stereo, at
/// <see cref="Mixer.SampleRate"/>, so a run's sound can be checked on a machine without a device.
/// Lifecycle: create it on a stream (or with <see cref="Create"/> on a file), give it to
/// <see cref="Mixer.Recorder"/>; the mixer hands it every block it renders, after the master
/// volume and the soft clip, whether or not a host drains the output; <see cref="Dispose"/> fills
/// in the header's sizes (when the stream can seek) and closes the stream. A failing stream ends
/// the recording quietly (<see cref="Failed"/>): the game goes on without it. Writing a block
/// allocates nothing.
/// </summary>
public sealed class WavRecorder : IDisposable
{
    private const int HeaderBytes = 44;
    private const int BytesPerSample = 2;

    /// <summary>The most a WAV's 32-bit sizes can describe; frames beyond it are not written.</summary>
    private const long MaxDataBytes = uint.MaxValue - HeaderBytes;

    private readonly Stream stream;
    private readonly bool leaveOpen;
    private byte[] bytes = new byte[1024 * Mixer.Channels * BytesPerSample];
    private long dataBytes;
    private bool closed;

    /// <summary>Starts a recording on <paramref name="stream"/>, which must be writable; the header goes out at once.</summary>
    public WavRecorder(Stream stream, bool leaveOpen = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        this.stream = stream;
        this.leaveOpen = leaveOpen;
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, 0);
        try
        {
            stream.Write(header);
        }
        catch (Exception e) when (IsStreamError(e))
        {
            Failed = true;
        }
    }

    /// <summary>Stereo frames written so far.</summary>
    public long FramesWritten => dataBytes / (Mixer.Channels * BytesPerSample);

    /// <summary>Seconds of sound written so far.</summary>
    public double Seconds => (double)FramesWritten / Mixer.SampleRate;

    /// <summary>The stream failed; nothing more is written.</summary>
    public bool Failed { get; private set; }

    /// <summary>A recording into a new file at <paramref name="path"/> (its folder is made when missing); throws the file system's errors.</summary>
    public static WavRecorder Create(string path)
    {
        string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        return new WavRecorder(new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16));
    }

    /// <summary>Appends interleaved stereo samples in [-1, 1] (others are clamped; NaN is written as 0).</summary>
    public void Write(ReadOnlySpan<float> interleaved)
    {
        if (closed || Failed)
        {
            return;
        }

        int samples = interleaved.Length - (interleaved.Length % Mixer.Channels);
        long room = (MaxDataBytes - dataBytes) / BytesPerSample;
        samples = (int)Math.Min(samples, room - (room % Mixer.Channels));
        if (samples <= 0)
        {
            return;
        }

        int need = samples * BytesPerSample;
        if (bytes.Length < need)
        {
            bytes = new byte[need];
        }

        for (int i = 0; i < samples; i++)
        {
            float x = interleaved[i];
            x = float.IsNaN(x) ? 0f : Math.Clamp(x, -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(i * BytesPerSample), (short)MathF.Round(x * short.MaxValue));
        }

        try
        {
            stream.Write(bytes, 0, need);
            dataBytes += need;
        }
        catch (Exception e) when (IsStreamError(e))
        {
            Failed = true;
        }
    }

    /// <summary>Completes the header and closes the stream (unless it was to be left open). Safe to call twice.</summary>
    public void Dispose()
    {
        if (closed)
        {
            return;
        }

        closed = true;
        Span<byte> header = stackalloc byte[HeaderBytes];
        FillHeader(header, dataBytes);
        try
        {
            if (!Failed && stream.CanSeek)
            {
                long end = stream.Position;
                stream.Position = 0;
                stream.Write(header);
                stream.Position = end;
            }

            stream.Flush();
        }
        catch (Exception e) when (IsStreamError(e))
        {
            Failed = true;
        }
        finally
        {
            if (!leaveOpen)
            {
                stream.Dispose();
            }
        }
    }

    private static void FillHeader(Span<byte> h, long data)
    {
        const int blockAlign = Mixer.Channels * BytesPerSample;
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteUInt32LittleEndian(h[4..], (uint)(36 + data));
        "WAVE"u8.CopyTo(h[8..]);
        "fmt "u8.CopyTo(h[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(h[20..], 1); // integer PCM
        BinaryPrimitives.WriteUInt16LittleEndian(h[22..], Mixer.Channels);
        BinaryPrimitives.WriteUInt32LittleEndian(h[24..], Mixer.SampleRate);
        BinaryPrimitives.WriteUInt32LittleEndian(h[28..], Mixer.SampleRate * blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[32..], blockAlign);
        BinaryPrimitives.WriteUInt16LittleEndian(h[34..], BytesPerSample * 8);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(h[40..], (uint)data);
    }

    private static bool IsStreamError(Exception e) =>
        e is IOException or NotSupportedException or ObjectDisposedException or UnauthorizedAccessException;
}
