namespace BusGame.State;

/// <summary>One bus of the catalogue.</summary>
public sealed record BusEntry(string Name, int Price, string OwnershipKey, BusStats Stats);
