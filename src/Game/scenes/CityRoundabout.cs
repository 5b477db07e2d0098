namespace BusGame.Scenes;

/// <summary>
/// A junction of the plan built as a roundabout: a round island at the node with a ring of lanes round it, driven
/// anticlockwise seen from above (traffic keeps the island on its left). No lights: traffic gives way at the entry.
/// The kerbs of the four blocks round it are cut back to <see cref="CornerRadius"/> to make room for the ring.
/// </summary>
public sealed record CityRoundabout((int Col, int Row) Node, float IslandRadius, int Lanes, float LaneWidth, float CornerRadius)
{
    /// <summary>Radius of the ring's outer edge (its kerb).</summary>
    public float OuterRadius => IslandRadius + (Lanes * LaneWidth);

    /// <summary>Radius of the centre of ring lane <paramref name="lane"/>, 0 the outer one.</summary>
    public float LaneRadius(int lane) => OuterRadius - ((lane + 0.5f) * LaneWidth);

    /// <summary>Radius of the arcs that lead a lane from its street onto the ring and off it again.</summary>
    public const float EntryRadius = 8f;
}
