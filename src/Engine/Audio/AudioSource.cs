using BusGame.Engine.Core;

namespace BusGame.Engine.Audio;

/// <summary>
/// Plays a clip once or looped. It is playing from <see cref="Play"/> until the clip's length has passed in real
/// time (never, when looped), <see cref="Stop"/> is called or its object stops being active in the world.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice? _voice;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>0 to 1, before the master volume.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed (1 normal); an engine's note rises with it.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    public bool IsPlaying => _voice is { IsFinished: false };

    /// <summary>Seconds into the clip, or 0 when not playing.</summary>
    public float Time
    {
        get
        {
            if (_voice == null || _voice.IsFinished || Clip == null || Clip.Length <= 0)
            {
                return 0;
            }

            float t = (float)_voice.Elapsed * Pitch;
            return _voice.Loop ? t % Clip.Length : t;
        }
    }

    /// <summary>Starts the clip from its beginning (restarting it if it plays). Without a clip, or off the world, it does nothing.</summary>
    public void Play()
    {
        if (Clip == null || !IsActiveInWorld)
        {
            return;
        }

        Stop();
        _voice = World.GetSystem<AudioSystem>().Start(Clip, this, 1f, Loop);
    }

    public void Stop()
    {
        if (_voice != null)
        {
            _voice.Stopped = true;
            _voice = null;
        }
    }

    /// <summary>Plays a clip over whatever this source plays, at a volume relative to the source's.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (IsActiveInWorld)
        {
            World.GetSystem<AudioSystem>().Start(clip, this, volumeScale, false);
        }
    }

    internal float EffectiveVolume => Mute ? 0 : Volume;

    protected internal override void BecameActive()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected internal override void BecameInactive()
    {
        Stop();
        World.GetSystem<AudioSystem>().StopAll(this);
    }

    protected internal override void Copied()
    {
        _voice = null;
    }
}
