namespace Kalvex.Platform.Audio;

/// <summary>Writes clips as WAV files (16-bit PCM, mono), to listen to them outside the game.</summary>
public static class WaveFile
{
    private const short BitsPerSample = 16;
    private const short Channels = 1;
    private const int HeaderBytes = 44;

    /// <summary>Writes the clip's samples, creating the folder; a clip without samples gives an empty sound.</summary>
    public static void Write(string path, AudioClip clip)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null) Directory.CreateDirectory(folder);
        using var stream = File.Create(path);
        Write(stream, clip);
    }

    public static void Write(Stream stream, AudioClip clip)
    {
        var samples = clip.Samples ?? Array.Empty<float>();
        var sampleRate = clip.SampleRate > 0 ? clip.SampleRate : SoundSynthesizer.SampleRate;
        var dataBytes = samples.Length * BitsPerSample / 8;
        const short blockAlign = Channels * BitsPerSample / 8;
        using var writer = new BinaryWriter(stream, System.Text.Encoding.ASCII, leaveOpen: true);
        writer.Write("RIFF"u8);
        writer.Write(HeaderBytes - 8 + dataBytes);
        writer.Write("WAVE"u8);
        writer.Write("fmt "u8);
        writer.Write(16);                 // size of the format chunk
        writer.Write((short)1);           // PCM
        writer.Write(Channels);
        writer.Write(sampleRate);
        writer.Write(sampleRate * blockAlign);
        writer.Write(blockAlign);
        writer.Write(BitsPerSample);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in samples) writer.Write(ToPcm16(sample));
    }

    /// <summary>A sample from -1 to 1 as a 16-bit value, clamped.</summary>
    public static short ToPcm16(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
