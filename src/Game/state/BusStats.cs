namespace BusGame.State;

/// <summary>A bus's stat bars in the garage, each 0..1.</summary>
public sealed record BusStats(float TopSpeed, float Acceleration, float Handling, float Brakes)
{
    /// <summary>The bars in the order of <see cref="BusCatalogue.StatNames"/>.</summary>
    public float[] Bars => new[] { TopSpeed, Acceleration, Handling, Brakes };
}
