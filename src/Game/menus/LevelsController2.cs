/*
 * Supplies the offroad mode's keys, event names, scene and timing to LevelSelectionController,
 * which runs the whole flow of opening slots, starting a level and unlocking by advertisement. The
 * base calls Register on the first frame, and StoreLevelNo before the loading sequence starts.
 */
using System.Globalization;
using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The offroad level-selection controller. It owns the selected offroad level for the whole process.</summary>
public class LevelsController2 : LevelSelectionController
{
    /// <summary>
    /// The StrongBox gives a real field to hold the instance, because Register passes it by ref and
    /// a property can't be passed that way.
    /// </summary>
    private static readonly WorldLocal<StrongBox<LevelsController2?>> Own = new(static () => new());

    public static LevelsController2? instance
    {
        get => Own.Value.Value;
        set => Own.Value.Value = value;
    }

    /// <summary>Index of the selected offroad level, 0..9; 0 at every launch.</summary>
    public static int LevelNo
    {
        get => SelectionState.OffroadLevel;
        set => SelectionState.OffroadLevel = value;
    }

    protected override int LevelCount => PrefKeys.OffroadSlots;

    protected override string RequestMarkerKey => PrefKeys.unlocklevelstunt;

    protected override string GameplayScene => GameSceneNames.Offroad;

    /// <summary>
    /// Added to the base sequence's waits of 1 and 3 seconds, this makes 9 seconds of waiting
    /// before the scene loads.
    /// </summary>
    protected override double LastWait => 5;

    protected override bool HidesNonetOnRequest => true;

    protected override string ProgressKey(int slot) => PrefKeys.CurrentLeveloffroad(slot);

    /// <summary>
    /// Takes a zero-based index, so index 0 logs levelselect_1_offroadbus.
    /// </summary>
    protected override string StartEvent(int levelIndex) => $"levelselect_{Number(levelIndex + 1)}_offroadbus";

    /// <summary>
    /// Takes a level number that already counts from 1, so nothing is added: slot 0 unlocks level 2
    /// and logs levelselect2_rewardedadd_offroadbus.
    /// </summary>
    protected override string RewardEvent(int levelNumber) => $"levelselect{Number(levelNumber)}_rewardedadd_offroadbus";

    protected override void Register() => SingleInstance.RegisterOnStart(ref Own.Value.Value, this);

    protected override void StoreLevelNo(int levelIndex) => LevelNo = levelIndex;

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
