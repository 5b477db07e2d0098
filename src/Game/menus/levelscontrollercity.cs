using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The city level-selection controller. It owns the selected city level for the whole process.</summary>
public class levelscontrollercity : Behaviour
{
    public static levelscontrollercity? instance;

    static levelscontrollercity() => ProcessWide.OnReset(static () => instance = null);

    /// <summary>Index of the selected city level, 0..4; 0 at every launch.</summary>
    public static int LevelNo
    {
        get => SelectionState.CityLevel;
        set => SelectionState.CityLevel = value;
    }

    protected override void OnFirstFrame() => SingleInstance.RegisterOnStart(ref instance, this);
}
