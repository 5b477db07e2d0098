using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Ambience;

/// <summary>A prop held in place until the bus hits it: then physics takes it, it sounds once and is gone after <see cref="destroyDelay"/>.</summary>
public sealed class PoolHit : Behaviour
{
    public AudioClip? hitSound;
    public float destroyDelay = 2f;
    public bool hasFallen;
    public RigidBody? rb;
    public AudioSource? audioSource;

    protected override void OnFirstFrame()
    {
        rb = GetComponent<RigidBody>();
        if (rb != null)
        {
            rb.IsKinematic = true;
        }

        audioSource = Owner.AddComponent(new AudioSource());
    }

    protected override void OnCollisionEntered(Collision collision)
    {
        if (hasFallen || !collision.Other.CompareTag("Player"))
        {
            return;
        }

        hasFallen = true;
        if (rb != null)
        {
            rb.IsKinematic = false;
        }

        if (hitSound != null)
        {
            audioSource?.PlayOneShot(hitSound);
        }

        Owner.Destroy(destroyDelay);
    }
}
