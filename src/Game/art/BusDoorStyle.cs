namespace BusGame.Art;

/// <summary>How a bus's passenger doors open.</summary>
public enum BusDoorStyle
{
    /// <summary>Two leaves per doorway, each of two panels that fold together against the doorway's edge.</summary>
    Folding,

    /// <summary>Two leaves per doorway that step out of the body and slide away along it.</summary>
    Sliding,
}
