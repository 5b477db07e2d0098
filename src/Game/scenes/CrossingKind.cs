namespace BusGame.Scenes;

/// <summary>How the road meets a stream: through it, or over it.</summary>
public enum CrossingKind
{
    /// <summary>The road dips through shallow water running across it.</summary>
    Ford,

    /// <summary>A timber deck with post-and-rail railings on log cribs.</summary>
    WoodBridge,

    /// <summary>A stone deck with solid parapets on masonry abutments.</summary>
    StoneBridge,
}
