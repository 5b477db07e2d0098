namespace BusGame.State;

/// <summary>One bus of the catalogue: what it is, what it costs, how it drives and what that measured on the test track.</summary>
public sealed record BusEntry(string Name, int Price, string OwnershipKey, BusHandling Handling, BusFigures Measured);
