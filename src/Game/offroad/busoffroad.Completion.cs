using System.Globalization;
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Offroad;

// The level's end: the slot that opens, the complete panel and its coins.
public partial class busoffroad
{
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
