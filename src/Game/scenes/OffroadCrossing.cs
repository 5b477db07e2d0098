namespace BusGame.Scenes;

/// <summary>
/// Where a stream crosses a level's road: <see cref="Along"/> of the way through leg <see cref="Leg"/> (1 is the first
/// leg after the start). Mid-leg is where the road runs straightest, which a bridge's straight deck needs.
/// <see cref="Angle"/> tilts the stream off square to the road, in degrees.
/// </summary>
public sealed record OffroadCrossing(CrossingKind Kind, int Leg, float Along = 0.5f, float Angle = 0)
{
    public bool IsBridge => Kind != CrossingKind.Ford;
}
