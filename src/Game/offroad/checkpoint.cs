using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.Offroad;

/// <summary>A plain marker on the route: the bus drives through it with a sparkle; it pays nothing.</summary>
public class checkpoint : Behaviour
{
    public SceneObject? Particle;
    public SceneObject? Coins;
    public AudioSource? Collect;

    protected override void OnFirstFrame() => Clock.TimeScale = 1;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag("Player"))
        {
            return;
        }

        Collect?.Play();
        Particle?.SetActive(true);
        Coins?.SetActive(true);
        Owner.Destroy();
    }
}
