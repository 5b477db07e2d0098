namespace BusGame.State;

/// <summary>
/// The buses the player can own, in garage order: name, price in coins, the progress key that says it is owned, how
/// it drives, and what that measured on the test track. Bus k is drawn by the art's bus model k; every menu, level
/// and shop reads this list.
/// </summary>
public static class BusCatalogue
{
    /// <summary>The garage's stat bars, in the order of <see cref="BusStats.Bars"/>.</summary>
    public static readonly string[] StatNames = { "Top speed", "Acceleration", "Handling", "Brakes" };

    // From a steady, forgiving starter to a quick, grippy classic. The Measured figures are the test track's
    // (`dotnet run -c Release --project bench -- buses` prints them); a test re-measures every bus and fails when they
    // no longer match, so a change of character must come with its new figures.
    public static readonly BusEntry[] All =
    {
        new(
            Name: "Meadow Runner",
            Price: 0,
            OwnershipKey: PrefKeys.BusOwned(0),
            Handling: new(Mass: 11500, PeakTorque: 190, TorqueCurve: new[] { 1f, 1f, 0.95f, 0.85f }, GearRatios: new[] { 2.4f, 1.9f, 1.5f, 1.25f, 1.05f }, FinalDrive: 90,
                TopSpeed: 62, SteerLock: 34, HighSpeedSteerLock: 8, SteerFadeSpeed: 20, Grip: 1.0f, BrakeDeceleration: 6.0f, SuspensionFrequency: 1.3f, SuspensionDamping: 0.5f),
            Measured: new(ZeroToForty: 2.88f, TopSpeed: 61.5f, TurningCircle: 24.5f, BrakingDistance: 9.9f)),
        new(
            Name: "City Glider",
            Price: 1500,
            OwnershipKey: PrefKeys.BusOwned(1),
            Handling: new(Mass: 12500, PeakTorque: 210, TorqueCurve: new[] { 0.85f, 1f, 1f, 0.9f }, GearRatios: new[] { 2.5f, 1.95f, 1.55f, 1.28f, 1.08f }, FinalDrive: 92,
                TopSpeed: 72, SteerLock: 38, HighSpeedSteerLock: 8, SteerFadeSpeed: 24, Grip: 1.02f, BrakeDeceleration: 6.6f, SuspensionFrequency: 1.35f, SuspensionDamping: 0.5f),
            Measured: new(ZeroToForty: 2.43f, TopSpeed: 71.3f, TurningCircle: 24.4f, BrakingDistance: 9.6f)),
        new(
            Name: "Ridge Climber",
            Price: 3000,
            OwnershipKey: PrefKeys.BusOwned(2),
            Handling: new(Mass: 11800, PeakTorque: 245, TorqueCurve: new[] { 1f, 1f, 0.9f, 0.75f }, GearRatios: new[] { 3.0f, 2.2f, 1.7f, 1.35f, 1.1f }, FinalDrive: 95,
                TopSpeed: 64, SteerLock: 40, HighSpeedSteerLock: 10, SteerFadeSpeed: 20, Grip: 1.12f, BrakeDeceleration: 7.2f, SuspensionFrequency: 1.25f, SuspensionDamping: 0.55f),
            Measured: new(ZeroToForty: 2.3f, TopSpeed: 63.5f, TurningCircle: 19.1f, BrakingDistance: 8.4f)),
        new(
            Name: "Coastline Coach",
            Price: 4500,
            OwnershipKey: PrefKeys.BusOwned(3),
            Handling: new(Mass: 14500, PeakTorque: 225, TorqueCurve: new[] { 0.8f, 0.95f, 1f, 0.95f }, GearRatios: new[] { 2.4f, 1.9f, 1.55f, 1.3f, 1.12f }, FinalDrive: 90,
                TopSpeed: 84, SteerLock: 36, HighSpeedSteerLock: 7, SteerFadeSpeed: 26, Grip: 1.05f, BrakeDeceleration: 7.4f, SuspensionFrequency: 1.5f, SuspensionDamping: 0.45f),
            Measured: new(ZeroToForty: 2.5f, TopSpeed: 83.1f, TurningCircle: 32.4f, BrakingDistance: 9.3f)),
        new(
            Name: "Sunset Classic",
            Price: 6000,
            OwnershipKey: PrefKeys.BusOwned(4),
            Handling: new(Mass: 10800, PeakTorque: 270, TorqueCurve: new[] { 0.85f, 1f, 1f, 0.92f }, GearRatios: new[] { 2.7f, 2.1f, 1.7f, 1.38f, 1.15f }, FinalDrive: 92,
                TopSpeed: 90, SteerLock: 42, HighSpeedSteerLock: 9, SteerFadeSpeed: 24, Grip: 1.2f, BrakeDeceleration: 8.4f, SuspensionFrequency: 1.7f, SuspensionDamping: 0.5f),
            Measured: new(ZeroToForty: 1.63f, TopSpeed: 89.4f, TurningCircle: 17.1f, BrakingDistance: 8.1f)),
    };

    /// <summary>The garage's bars of each bus, drawn from the measured figures of all five.</summary>
    public static readonly BusStats[] Stats = BusStats.FromFigures(All.Select(b => b.Measured).ToArray());

    public static int Count => All.Length;
}
