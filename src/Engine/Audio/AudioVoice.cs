using BusGame.Engine.Timing;

namespace BusGame.Engine.Audio;

/// <summary>One clip being heard: started by a source's Play or a one-shot, ended by its length, Stop or its source leaving the world.</summary>
public sealed class AudioVoice
{
    private static long _nextId;

    internal AudioVoice(AudioClip clip, AudioSource? source, float volume, bool loop)
    {
        Id = Interlocked.Increment(ref _nextId);
        Clip = clip;
        Source = source;
        OwnVolume = volume;
        Loop = loop;
        StartedAt = Clock.RealTime;
    }

    public long Id { get; }

    public AudioClip Clip { get; }

    /// <summary>The source that plays it, or null for a one-shot.</summary>
    public AudioSource? Source { get; }

    public bool Loop { get; }

    public double StartedAt { get; }

    internal float OwnVolume { get; }

    internal bool Stopped { get; set; }

    /// <summary>Loudness now, 0 to 1, with the master volume and the player's mixer applied.</summary>
    public float Volume => Math.Clamp((Source?.EffectiveVolume ?? 1f) * OwnVolume, 0f, 1f) * Core.PlatformSettings.MasterVolume * AudioMix.For(Clip);

    public float Pitch => Source?.Pitch ?? 1f;

    /// <summary>Seconds of real time since it started.</summary>
    public double Elapsed => Clock.RealTime - StartedAt;

    public bool IsFinished => Stopped || (!Loop && Elapsed * Math.Max(0.01f, Pitch) >= Clip.Length);
}
