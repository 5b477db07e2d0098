using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>On the garage's "not enough coins" panel: once the coins cover the shown bus's price (a coin video paid out), the panel goes.</summary>
public class NotEnoughCoinsCheck : Behaviour
{
    public PlayerSelection? garage;

    protected override void OnUpdate()
    {
        if (garage == null)
        {
            return;
        }

        int bus = PlayerSelection.currentPlayer;
        if (bus >= 0 && bus < garage.CarPrice.Length && PrefStore.GetInt(PrefKeys.TotalCash) >= garage.CarPrice[bus])
        {
            Owner.SetActive(false);
        }
    }
}
