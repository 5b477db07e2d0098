using System.Globalization;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The city level-selection controller. It owns the selected city level for the whole process.</summary>
public class levelscontrollercity : LevelSelectionController
{
    private static readonly WorldLocal<StrongBox<levelscontrollercity?>> Own = new(static () => new());

    public static levelscontrollercity? instance
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    /// <summary>Index of the selected city level, 0..4; 0 at every launch.</summary>
    public static int LevelNo
    {
        get => SelectionState.CityLevel;
        set => SelectionState.CityLevel = value;
    }

    protected override int LevelCount => PrefKeys.CitySlots;

    protected override string RequestMarkerKey => PrefKeys.unlocklevelcity;

    protected override string GameplayScene => GameSceneNames.City;

    protected override double LastWait => 0;

    protected override bool HidesNonetOnRequest => false;

    protected override string ProgressKey(int slot) => PrefKeys.CurrentLevelcity(slot);

    protected override string StartEvent(int levelIndex) => $"levelselect_{Number(levelIndex + 1)}_citymode";

    protected override string RewardEvent(int levelNumber) => $"levelselect{Number(levelNumber)}_rewardedadd_citymode";

    protected override void Register() => SingleInstance.RegisterOnStart(ref Own.Value.Value, this);

    protected override void StoreLevelNo(int levelIndex) => LevelNo = levelIndex;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the city panel's "no network" message, the one the whole menu scene uses; warns when no city controller has registered.</summary>
    public static void ShowNoNetwork()
    {
        var nonet = SingleInstance.IsLive(instance) ? instance!.nonet : null;
        if (nonet == null)
        {
            Log.Warning("No city level controller has registered in this scene; the no-network message cannot be shown.");
            return;
        }

        nonet.SetActive(true);
    }
}
