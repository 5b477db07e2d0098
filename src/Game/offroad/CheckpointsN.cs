/*
 * Reacts to the player entering the trigger: the handler swaps the scene objects and credits the
 * coins at once, then starts a sequence that disarms the trigger and, two seconds later, hides the
 * effect, the sound and the cube.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Offroad;

/// <summary>A gift on the route: pays 10 coins once, with an effect and a sound.</summary>
public class CheckpointsN : Behaviour
{
    public const int GiftValue = 10;

    public SceneObject? Gift;
    public SceneObject? Particals;
    public SceneObject? NextGigt;
    public SceneObject? Sounds;
    public SceneObject? giftcube;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!other.Owner.CompareTag("Player"))
        {
            return;
        }

        NextGigt?.SetActive(true);
        Sounds?.SetActive(true);
        Particals?.SetActive(true);
        Gift?.SetActive(false);
        CoinBalance.Add(GiftValue);
        StartSequence(gifts());
    }

    public IEnumerator<Wait> gifts()
    {
        // The gift pays only once.
        var box = GetComponent<BoxCollider>();
        if (box != null)
        {
            // Switched off ahead of the wait, so that driving back through during those two
            // seconds does not pay another 10 coins.
            box.Enabled = false;
        }

        yield return Wait.Seconds(2);
        Sounds?.SetActive(false);
        Particals?.SetActive(false);
        giftcube?.SetActive(false);
    }
}
