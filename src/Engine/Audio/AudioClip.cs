namespace BusGame.Engine.Audio;

/// <summary>A sound made by game code: interleaved PCM samples from -1 to 1, at a sample rate, mono or stereo.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate, int channels = 1)
    {
        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), "A clip needs a positive sample rate.");
        }

        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip is mono or stereo.");
        }

        Name = name;
        Samples = samples ?? throw new ArgumentNullException(nameof(samples));
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>A clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, short[] samples, int sampleRate, int channels = 1)
    {
        var floats = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            floats[i] = samples[i] / 32768f;
        }

        return new AudioClip(name, floats, sampleRate, channels);
    }

    public string Name { get; }

    /// <summary>Music (the menu's tune, the radio) follows the player's music level; everything else the effects level.</summary>
    public bool IsMusic { get; init; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    public int FrameCount => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => FrameCount / (float)SampleRate;

    /// <summary>The samples as signed 16-bit values, clamped (what most sound devices take).</summary>
    public short[] ToPcm16()
    {
        var pcm = new short[Samples.Length];
        for (int i = 0; i < Samples.Length; i++)
        {
            float s = float.IsNaN(Samples[i]) ? 0 : Math.Clamp(Samples[i], -1f, 1f);
            pcm[i] = (short)MathF.Round(s * 32767f);
        }

        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
