using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Ambience;

/// <summary>Sounds once when the bus hits it; a hit while the sound still plays makes no second one.</summary>
public sealed class PlaySoundWhenPlayerHits : Behaviour
{
    public AudioClip? hitSound;
    public AudioSource? audioSource;

    protected override void OnFirstFrame() => audioSource = GetComponent<AudioSource>() ?? Owner.AddComponent(new AudioSource());

    protected override void OnCollisionEntered(Collision collision)
    {
        if (!collision.Other.CompareTag("Player") || hitSound == null || audioSource == null || audioSource.IsPlaying)
        {
            return;
        }

        // Played as the source's own clip, so the source knows it is playing until the clip ends.
        audioSource.Clip = hitSound;
        audioSource.Loop = false;
        audioSource.Play();
    }
}
