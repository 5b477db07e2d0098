using BusGame.Platform;
using BusGame.State;

namespace BusGame.Offroad;

// The level's end: the slot that opens, the complete panel and its coins.
public partial class busoffroad
{
    /// <summary>Called when the passengers have left at the final stop: opens the slot, then shows the complete panel and pays.</summary>
    public void Complete()
    {
        if (LevelNo > 8)
        {
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
            Off(next_button);
        }

        if (LevelNo >= 0)
        {
            PrefStore.SetInt(PrefKeys.CurrentLeveloffroad(LevelNo), 1);
        }

        Off(all_sounds);
        Off(vorn_canvas);
        Off(fuel_panel);
        Off(usermoney_panel_gameplay);
        On(loading_panel);
        StartSequence(Loading(LoadingAction.Complete));
    }
}
