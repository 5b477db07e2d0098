using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.City;

/// <summary>The level's completion: the unlock key and the coins at once, the completion panel after the advertisement break.</summary>
public partial class gameplaubus
{
    /// <summary>Called when the last passengers have left the bus at the final stop.</summary>
    public void complete()
    {
        if (LevelNo >= CityLevels.Count - 1)
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            Off(next_button);
        }

        if (Level != null)
        {
            PrefStore.SetInt(PrefKeys.CurrentLevelcity(LevelNo), 1);
        }

        firwork?.Stop();
        CoinBalance.Add(CityLevels.CompletionCoins);

        // Silent on the completion panel until next, home or restart turns the sound back on.
        PlatformSettings.MasterVolume = 0;
        On(loading);
        StartSequence(Loading(() =>
        {
            Off(loading);
            On(At(panel, 0));
        }));
    }
}
