/*
 * Checks the WAV writer from both ends: one test parses the bytes it puts in a stream, the other
 * measures the file it leaves on disk from a rendered sound effect.
 */
using System.Text;
using Kalvex.Platform.Audio;

namespace Kalvex.Platform.Tests.Audio;

public class WaveFileTests
{
    [Fact]
    public void WritesA16BitMonoPcmHeaderAndEverySample()
    {
        // The values 2 and -3 lie outside the sample range and must clamp to the same output as 1
        // and -1. Scaling is by 32767, so 0.5 gives 16383.5, which rounds to 16384.
        var clip = new AudioClip("tone", new[] { 0f, 0.5f, -0.5f, 1f, -1f, 2f, -3f }, 22050);
        using var stream = new MemoryStream();

        WaveFile.Write(stream, clip);

        var bytes = stream.ToArray();
        using var reader = new BinaryReader(new MemoryStream(bytes));
        // Each call moves the reader on four bytes, so the asserts below must stay in the order of
        // the file's fields.
        string Tag() => Encoding.ASCII.GetString(reader.ReadBytes(4));
        Assert.Equal(44 + 7 * 2, bytes.Length);
        Assert.Equal("RIFF", Tag());
        // The RIFF size leaves out its own tag and size field: 58 - 8 = 50.
        Assert.Equal(bytes.Length - 8, reader.ReadInt32());
        Assert.Equal("WAVE", Tag());
        Assert.Equal("fmt ", Tag());
        Assert.Equal(16, reader.ReadInt32());
        Assert.Equal((short)1, reader.ReadInt16());      // PCM
        Assert.Equal((short)1, reader.ReadInt16());      // mono
        Assert.Equal(22050, reader.ReadInt32());
        Assert.Equal(22050 * 2, reader.ReadInt32());     // bytes a second
        Assert.Equal((short)2, reader.ReadInt16());      // bytes a sample
        Assert.Equal((short)16, reader.ReadInt16());
        Assert.Equal("data", Tag());
        Assert.Equal(7 * 2, reader.ReadInt32());
        var samples = Enumerable.Range(0, 7).Select(_ => reader.ReadInt16()).ToArray();
        Assert.Equal(new short[] { 0, 16384, -16384, 32767, -32767, 32767, -32767 }, samples);
    }

    [Fact]
    public void WriteToAPathCreatesTheFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kalvex-wav-" + Guid.NewGuid().ToString("N"));
        try
        {
            var path = Path.Combine(folder, "sounds", "blip.wav");
            WaveFile.Write(path, new AudioClip("blip", SoundSynthesizer.Render(new SoundEffect { Duration = 0.1f }), SoundSynthesizer.SampleRate));
            // A tenth of a second makes 2205 samples of two bytes each after the 44-byte header.
            Assert.Equal(44 + 2205 * 2, new FileInfo(path).Length);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
