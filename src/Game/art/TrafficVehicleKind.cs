namespace BusGame.Art;

/// <summary>The kinds of car in the town's traffic, each with a model of its own.</summary>
public enum TrafficVehicleKind
{
    Hatchback,
    Saloon,
    Taxi,
    Van,
    PickUp,
    Lorry,
}
