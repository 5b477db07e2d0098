namespace BusGame.State;

/// <summary>
/// The buses the player can own, in garage order: name, price in coins, the progress key that says it is owned, and
/// the garage's stat bars. Bus k is drawn by the art's bus model k; every menu, level and shop reads this list.
/// </summary>
public static class BusCatalogue
{
    /// <summary>The garage's stat bars, in the order of <see cref="BusStats.Bars"/>.</summary>
    public static readonly string[] StatNames = { "Top speed", "Acceleration", "Handling", "Brakes" };

    public static readonly BusEntry[] All =
    {
        new(Name: "Meadow Runner", Price: 0, OwnershipKey: PrefKeys.BusOwned(0), Stats: new(TopSpeed: 0.45f, Acceleration: 0.5f, Handling: 0.6f, Brakes: 0.55f)),
        new(Name: "City Glider", Price: 1500, OwnershipKey: PrefKeys.BusOwned(1), Stats: new(TopSpeed: 0.6f, Acceleration: 0.55f, Handling: 0.65f, Brakes: 0.6f)),
        new(Name: "Ridge Climber", Price: 3000, OwnershipKey: PrefKeys.BusOwned(2), Stats: new(TopSpeed: 0.55f, Acceleration: 0.75f, Handling: 0.7f, Brakes: 0.7f)),
        new(Name: "Coastline Coach", Price: 4500, OwnershipKey: PrefKeys.BusOwned(3), Stats: new(TopSpeed: 0.8f, Acceleration: 0.7f, Handling: 0.65f, Brakes: 0.8f)),
        new(Name: "Sunset Classic", Price: 6000, OwnershipKey: PrefKeys.BusOwned(4), Stats: new(TopSpeed: 0.95f, Acceleration: 0.85f, Handling: 0.8f, Brakes: 0.9f)),
    };

    public static int Count => All.Length;
}
