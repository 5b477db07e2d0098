using BusGame.Art;
using BusGame.Engine.Rendering;
using BusGame.Offroad;

namespace BusGame.Scenes;

/// <summary>
/// One offroad level as a designer writes it. The route is a chain of legs from the start: each leg first turns the
/// heading by <c>Turn</c> degrees (positive to the right) and then runs <c>Length</c> metres; the road is a smooth
/// curve through the leg ends. The pick-up stop stands at the end of leg <see cref="PickupLeg"/>, the final stop at
/// the end of the last leg. Collectibles are spread evenly along the road. A level may have one stream
/// <see cref="Crossing"/> on its road, and <see cref="Landmarks"/> standing off it. <see cref="Rules"/> is what the
/// level controller does differently on it (its cutscene, who boards and alights). <see cref="Destination"/> is where
/// the bus is bound, as its sign shows it (the title when none is given).
/// </summary>
public sealed record OffroadLevel(
    int Number,
    string Title,
    OffroadTheme Theme,
    (float Turn, float Length)[] Legs,
    int PickupLeg,
    int Coins,
    int Gifts,
    int Tickets,
    int Markers,
    int Waiting,
    string[] Captions,
    int Seed,
    OffroadLevelRules Rules,
    OffroadCrossing? Crossing = null,
    LandmarkKind[]? Landmarks = null,
    string? Destination = null)
{
    public Color Accent => Theme.Night ? new Color(120, 200, 255) : new Color(255, 200, 40);

    public float RouteLength
    {
        get
        {
            float total = 0;
            foreach (var leg in Legs)
            {
                total += leg.Length;
            }

            return total;
        }
    }
}
