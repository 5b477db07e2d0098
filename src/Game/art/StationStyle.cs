namespace BusGame.Art;

/// <summary>How a landscape builds its shelters and stations.</summary>
public enum StationStyle
{
    /// <summary>Steel, glass and a coloured fascia: a stop in or near a town.</summary>
    Modern,

    /// <summary>Logs, planks and a shingled pitched roof: a halt in the woods.</summary>
    Wooden,

    /// <summary>Thick stone walls under slate: a halt in the mountains.</summary>
    Stone,

    /// <summary>Adobe walls, timber beams and a striped awning: a halt in the canyon country.</summary>
    Desert,
}
