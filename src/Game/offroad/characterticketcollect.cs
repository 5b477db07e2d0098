/*
 * Pays for each ticket the bus touches, replays the two particle effects and destroys the ticket
 * so it cannot pay again. A sequence hides the effect objects half a second later.
 */
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Offroad;

/// <summary>On the bus: collects tickets from the route for 20 coins each.</summary>
public class characterticketcollect : Behaviour
{
    public const int TicketValue = 20;

    public InterfaceParticles? vfx;
    public InterfaceParticles? coin;
    public SceneObject? particle;
    public SceneObject? coinpar;
    public AudioSource? sound;

    protected override void OnTriggerEntered(Collider other)
    {
        var ticket = other.Owner;
        if (ticket.Tag != "ticket" || !ticket.CompareTag("ticket"))
        {
            return;
        }

        sound?.Play();
        // The objects are activated before Play because delayparticle leaves them inactive. Stop
        // comes before Play so that a burst still running from the previous ticket starts over.
        particle?.SetActive(true);
        coinpar?.SetActive(true);
        vfx?.Stop();
        vfx?.Play();
        coin?.Stop();
        coin?.Play();
        CoinBalance.Add(TicketValue);
        ticket.Destroy();
        StartSequence(delayparticle());
    }

    private IEnumerator<Wait> delayparticle()
    {
        yield return Wait.Seconds(0.5);
        particle?.SetActive(false);
        coinpar?.SetActive(false);
    }
}
