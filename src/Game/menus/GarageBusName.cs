using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>Shows the name of the bus on the garage stage and how far along the five it is.</summary>
public class GarageBusName : Behaviour
{
    public PlayerSelection? garage;
    public TextLabel? nameLabel;
    public TextLabel? countLabel;
    public SceneObject? ownedTag;

    protected override void OnUpdate()
    {
        if (garage == null)
        {
            return;
        }

        int bus = PlayerSelection.currentPlayer;
        if (nameLabel != null && bus >= 0 && bus < garage._CarStats.Length)
        {
            nameLabel.Text = garage._CarStats[bus]?.CarName ?? string.Empty;
        }

        if (countLabel != null)
        {
            countLabel.Text = $"{(bus + 1).ToString(CultureInfo.InvariantCulture)} / {garage.players.Length.ToString(CultureInfo.InvariantCulture)}";
        }

        ownedTag?.SetActive(garage.IsOwned(bus));
    }
}
