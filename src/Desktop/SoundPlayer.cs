/*
 * Keeps Raylib's sounds in step with the voices of the world's AudioSystem. Each Update starts
 * voices it has not met, refreshes volume and pitch of the known ones, and then frees the aliases
 * of voices that finished or left the list. Sample data is uploaded once per clip and shared by
 * the aliases, so it stays loaded until Dispose. When no device opened, Update and Dispose return
 * at once.
 */
using System.Runtime.CompilerServices;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// Plays the engine's voices through Raylib: each clip is uploaded once, each voice plays on an alias of it.
/// Without a sound device it logs one line and stays silent.
/// </summary>
internal sealed unsafe class SoundPlayer : IDisposable
{
    /// <summary>
    /// Weak keys let a clip be collected; its uploaded sound stays reachable through _allClips, so
    /// Dispose can still unload it.
    /// </summary>
    private readonly ConditionalWeakTable<AudioClip, SoundHolder> _clips = new();
    private readonly List<SoundHolder> _allClips = new();
    private readonly Dictionary<long, Sound> _playing = new();
    /// <summary>
    /// Scratch collections, reused by each Update to avoid allocating every frame.
    /// </summary>
    private readonly HashSet<long> _seen = new();
    private readonly List<long> _gone = new();

    public SoundPlayer()
    {
        // Without a sound card the audio library prints a page of errors; the one line below says it all.
        using (new QuietStderr())
        {
            Raylib.InitAudioDevice();
        }

        Ready = Raylib.IsAudioDeviceReady();
        if (!Ready)
        {
            Log.Info("No sound device: the game runs silent.");
        }
    }

    public bool Ready { get; }

    public void Update(World world)
    {
        if (!Ready)
        {
            return;
        }

        _seen.Clear();
        foreach (var voice in world.GetSystem<AudioSystem>().Voices)
        {
            // A finished voice is left out of _seen, so the sweep below stops it and frees its
            // alias.
            if (voice.IsFinished)
            {
                continue;
            }

            _seen.Add(voice.Id);
            if (!_playing.TryGetValue(voice.Id, out var sound))
            {
                var clip = Upload(voice.Clip);
                // An empty clip gives no sound; the voice is not recorded in _playing, so it is
                // looked up again next frame.
                if (clip == null)
                {
                    continue;
                }

                sound = Raylib.LoadSoundAlias(clip.Value);
                _playing[voice.Id] = sound;
                Raylib.SetSoundVolume(sound, voice.Volume);
                Raylib.SetSoundPitch(sound, voice.Pitch);
                Raylib.PlaySound(sound);
                continue;
            }

            Raylib.SetSoundVolume(sound, voice.Volume);
            Raylib.SetSoundPitch(sound, voice.Pitch);
            // Looping is done here: a sound that ran out is started again at the next Update. A
            // voice that does not loop stays silent but keeps its alias until it finishes.
            if (voice.Loop && !Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }

        _gone.Clear();
        // Ids are gathered first, so that _playing is not changed while its keys are being walked.
        foreach (var id in _playing.Keys)
        {
            if (!_seen.Contains(id))
            {
                _gone.Add(id);
            }
        }

        foreach (var id in _gone)
        {
            var s = _playing[id];
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
            _playing.Remove(id);
        }
    }

    public void Dispose()
    {
        if (!Ready)
        {
            return;
        }

        // Aliases go before the sounds whose sample data they share, and the device closes last.
        foreach (var s in _playing.Values)
        {
            Raylib.StopSound(s);
            Raylib.UnloadSoundAlias(s);
        }

        _playing.Clear();
        foreach (var h in _allClips)
        {
            Raylib.UnloadSound(h.Sound);
        }

        Raylib.CloseAudioDevice();
    }

    private Sound? Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var holder))
        {
            return holder.Sound;
        }

        if (clip.FrameCount == 0)
        {
            return null;
        }

        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* p = pcm)
        {
            // SampleCount counts frames, not single values: 1000 stereo frames are 2000 shorts.
            // Raylib copies the samples, so the array needs pinning only during the load.
            var wave = new Wave { SampleCount = (uint)clip.FrameCount, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = (uint)clip.Channels, Data = p };
            sound = Raylib.LoadSoundFromWave(wave);
        }

        holder = new SoundHolder { Sound = sound };
        _clips.Add(clip, holder);
        _allClips.Add(holder);
        return sound;
    }

    /// <summary>
    /// A class because ConditionalWeakTable takes only reference types as values, and Sound is a
    /// struct.
    /// </summary>
    private sealed class SoundHolder
    {
        public Sound Sound;
    }
}
