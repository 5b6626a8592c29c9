/*
 * Tests WavRecorder both attached to a scene, where running frames feeds it the mixed output, and
 * on its own through Write. The results are read back as raw bytes: a 44-byte header, then
 * interleaved 16-bit stereo. Further tests make the stream fail midway and measure allocations
 * while recording.
 */
using System.Buffers.Binary;
using System.Text;
using Knockabout.Engine.Audio;
using Knockabout.Engine.Core;

namespace Knockabout.Engine.Tests.Audio;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with one another, which matters to a
/// test that measures allocations.
/// </summary>
[Collection(AllocationCollection.Name)]
public class WavRecorderTests
{
    [Fact]
    public void Recording_HoldsEveryRenderedFrame_InAValidHeader()
    {
        var scene = new Scene();
        using var file = new MemoryStream();
        var recorder = new WavRecorder(file, leaveOpen: true);
        scene.Audio.Recorder = recorder;
        TestClips.Source(scene, TestClips.Constant(0.5f, 10f), volume: 0.5f).Play();

        TestClips.Run(scene, 90); // 1.5 s, nobody draining the output ring
        recorder.Dispose();

        byte[] wav = file.ToArray();
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(20)));      // PCM
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(22)));      // stereo
        Assert.Equal(44100u, BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(34)));
        // 90 frames of 735 samples make 66150 stereo frames of 4 bytes, so 264600 bytes of data.
        // The RIFF size leaves out its own first 8 bytes: 264644 - 8 = 264636.
        uint data = BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(40));
        Assert.Equal(66150u * 4, data);                                              // 1.5 s of frames
        Assert.Equal(wav.Length - 8, (int)BinaryPrimitives.ReadUInt32LittleEndian(wav.AsSpan(4)));
        Assert.Equal(44 + (int)data, wav.Length);
        Assert.Equal(66150, recorder.FramesWritten);

        // 0.5 × 0.5 on both channels, as 16-bit.
        short expected = (short)MathF.Round(0.25f * short.MaxValue);
        // The first left sample and the last right one: 0.25 × 32767 = 8191.75, rounded to 8192.
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(44)));
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(wav.AsSpan(wav.Length - 2)));
    }

    /// <summary>
    /// Full scale is 32767 both ways, so -2 clamps to -32767 and not to -32768. -0.5 gives
    /// -16383.5, which rounds to -16384, and NaN becomes silence.
    /// </summary>
    [Theory]
    [InlineData(2f, short.MaxValue)]
    [InlineData(-2f, -short.MaxValue)]
    [InlineData(float.NaN, (short)0)]
    [InlineData(-0.5f, (short)-16384)]
    public void Samples_AreClampedAndRounded(float sample, short expected)
    {
        using var file = new MemoryStream();
        // The stream stays open because its Length is read after the recorder is gone, and a
        // closed MemoryStream throws there.
        using (var recorder = new WavRecorder(file, leaveOpen: true))
        {
            recorder.Write([sample, sample, 0.1f]); // the odd sample is no whole frame: dropped
        }

        Assert.Equal(48, file.Length);
        Assert.Equal(expected, BinaryPrimitives.ReadInt16LittleEndian(file.ToArray().AsSpan(44)));
    }

    [Fact]
    public void FailingStream_EndsTheRecordingQuietly()
    {
        var scene = new Scene();
        var stream = new BreakingStream();
        var recorder = new WavRecorder(stream);
        scene.Audio.Recorder = recorder;
        TestClips.Source(scene, TestClips.Constant(0.5f, 10f)).Play();
        TestClips.Run(scene, 2);

        // Broken between frames, so exactly two whole frames, 2 × 735 = 1470, are written. The
        // later runs and both Dispose calls must not throw.
        stream.Broken = true;
        TestClips.Run(scene, 5);
        recorder.Dispose();
        recorder.Dispose();

        Assert.True(recorder.Failed);
        Assert.Equal(1470, recorder.FramesWritten); // the two frames before the break
    }

    [Fact]
    public void RecordingAFrame_AllocatesNothing()
    {
        var scene = new Scene();
        using var recorder = new WavRecorder(Stream.Null);
        scene.Audio.Recorder = recorder;
        TestClips.Source(scene, TestClips.Constant(0.5f, 100f), loop: true).Play();
        // Warm-up, so that first-use allocations fall outside the measured frames.
        TestClips.Run(scene, 10);

        Assert.Equal(0, Allocations.Least(() => TestClips.Run(scene, 30)));
    }

    private sealed class BreakingStream : MemoryStream
    {
        public bool Broken { get; set; }

        /// <summary>
        /// Span writes land here too: MemoryStream routes them to this overload when the type is
        /// derived.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Broken)
            {
                throw new IOException("disk full");
            }

            base.Write(buffer, offset, count);
        }
    }
}
