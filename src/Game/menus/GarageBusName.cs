using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>Shows the name of the bus on the garage stage, how far along the five it is, and its measured figures under the bars.</summary>
public class GarageBusName : Behaviour
{
    public PlayerSelection? garage;
    public TextLabel? nameLabel;
    public TextLabel? countLabel;
    public SceneObject? ownedTag;

    /// <summary>One label under each stat bar.</summary>
    public TextLabel?[] figureLabels = Array.Empty<TextLabel?>();

    /// <summary>The figure texts of each bus, by bus index, one per stat bar.</summary>
    public string[][] figureTexts = Array.Empty<string[]>();

    /// <summary>The same figures in mph, shown when the player reads speeds in mph.</summary>
    public string[][] figureTextsMiles = Array.Empty<string[]>();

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
        var set = BusGame.Platform.GameSettings.Current.Player.Units == BusGame.Platform.SpeedUnit.Mph && figureTextsMiles.Length > 0 ? figureTextsMiles : figureTexts;
        var texts = bus >= 0 && bus < set.Length ? set[bus] : Array.Empty<string>();
        for (int i = 0; i < figureLabels.Length; i++)
        {
            if (figureLabels[i] is { } label)
            {
                label.Text = i < texts.Length ? texts[i] : string.Empty;
            }
        }
    }
}
