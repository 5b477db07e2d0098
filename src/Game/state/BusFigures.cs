using System.Globalization;

namespace BusGame.State;

/// <summary>
/// What a bus does on the flat test track, measured from its physics: seconds from rest to 40 km/h, the top speed it
/// settles on at full throttle (before any drive-mode button), the diameter of the smallest circle its centre drives
/// at 20 km/h, and metres to stop from 40 km/h at full brake.
/// </summary>
public sealed record BusFigures(float ZeroToForty, float TopSpeed, float TurningCircle, float BrakingDistance)
{
    /// <summary>The figures as the garage shows them under the bars, in the order of <see cref="BusCatalogue.StatNames"/>.</summary>
    public string[] Texts() => new[]
    {
        string.Create(CultureInfo.InvariantCulture, $"{TopSpeed:F0} km/h"),
        string.Create(CultureInfo.InvariantCulture, $"0-40 km/h in {ZeroToForty:F1} s"),
        string.Create(CultureInfo.InvariantCulture, $"{TurningCircle:F1} m circle at 20 km/h"),
        string.Create(CultureInfo.InvariantCulture, $"40-0 km/h in {BrakingDistance:F1} m"),
    };

    /// <summary>Each figure as a score where more is better, in the order of the bars.</summary>
    internal float[] Scores() => new[] { TopSpeed, -ZeroToForty, -TurningCircle, -BrakingDistance };
}
