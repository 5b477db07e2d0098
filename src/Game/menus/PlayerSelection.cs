using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>The garage's bus browser. It owns the selected bus for the whole process.</summary>
public class PlayerSelection : Behaviour
{
    private static PlayerSelection? _instance;

    static PlayerSelection() => ProcessWide.OnReset(static () => _instance = null);

    /// <summary>The live garage browser, found on first use in each scene.</summary>
    public static PlayerSelection? Instance => SingleInstance.Lazy(ref _instance);

    /// <summary>Index of the selected bus, 0..4; 0 at every launch.</summary>
    public static int currentPlayer
    {
        get => SelectionState.CurrentPlayer;
        set => SelectionState.CurrentPlayer = value;
    }
}
