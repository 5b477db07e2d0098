using BusGame.Engine.Core;

namespace BusGame.Engine.Audio;

/// <summary>
/// The voices playing now. The window reads <see cref="Voices"/> each frame: it starts a sound for every voice it
/// has not seen, sets each one's volume, and stops the sounds of voices that are gone.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioVoice> _voices = new();

    public override int Order => 200;

    public IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>Plays a clip that belongs to no source (interface clicks, jingles).</summary>
    public AudioVoice PlayOneShot(AudioClip clip, float volume = 1f) => Start(clip, null, volume, false);

    internal AudioVoice Start(AudioClip clip, AudioSource? source, float volume, bool loop)
    {
        var voice = new AudioVoice(clip, source, volume, loop);
        _voices.Add(voice);
        return voice;
    }

    internal void StopAll(AudioSource source)
    {
        foreach (var v in _voices)
        {
            if (v.Source == source)
            {
                v.Stopped = true;
            }
        }
    }

    protected internal override void EndOfFrame() => _voices.RemoveAll(static v => v.IsFinished);

    protected internal override void Quitting()
    {
        foreach (var v in _voices)
        {
            v.Stopped = true;
        }
    }
}
