using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The offroad level-selection controller. It owns the selected offroad level for the whole process.</summary>
public class LevelsController2 : Behaviour
{
    public static LevelsController2? instance;

    static LevelsController2() => ProcessWide.OnReset(static () => instance = null);

    /// <summary>Index of the selected offroad level, 0..9; 0 at every launch.</summary>
    public static int LevelNo
    {
        get => SelectionState.OffroadLevel;
        set => SelectionState.OffroadLevel = value;
    }

    protected override void OnFirstFrame() => SingleInstance.RegisterOnStart(ref instance, this);
}
