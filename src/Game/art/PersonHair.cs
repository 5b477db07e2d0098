namespace BusGame.Art;

/// <summary>How a figure wears its hair.</summary>
public enum PersonHair
{
    Short,

    /// <summary>Down to the shoulders at the back.</summary>
    Long,

    /// <summary>Tied up in a bun on the back of the head.</summary>
    Bun,

    /// <summary>A fringe of hair round the sides only.</summary>
    Balding,
}
