using System.Globalization;

namespace BusGame.State;

/// <summary>
/// What a bus does on the flat test track, measured from its physics: seconds from rest to 40 km/h, the top speed it
/// settles on at full throttle (before any drive-mode button), the diameter of the smallest circle its centre drives
/// at 20 km/h, and metres to stop from 40 km/h at full brake.
/// </summary>
public sealed record BusFigures(float ZeroToForty, float TopSpeed, float TurningCircle, float BrakingDistance)
{
    /// <summary>The figures as the garage shows them under the bars, in the order of <see cref="BusCatalogue.StatNames"/>, in km/h or mph.</summary>
    public string[] Texts(bool miles = false)
    {
        // The track's marks stay 20 and 40 km/h; in mph they read as the nearest whole number (12 and 25).
        const float PerKmh = 1 / 1.609344f;
        string unit = miles ? "mph" : "km/h";
        int forty = miles ? (int)MathF.Round(40 * PerKmh) : 40, twenty = miles ? (int)MathF.Round(20 * PerKmh) : 20;
        float top = miles ? TopSpeed * PerKmh : TopSpeed;
        return new[]
        {
            string.Create(CultureInfo.InvariantCulture, $"{top:F0} {unit}"),
            string.Create(CultureInfo.InvariantCulture, $"0-{forty} {unit} in {ZeroToForty:F1} s"),
            string.Create(CultureInfo.InvariantCulture, $"{TurningCircle:F1} m circle at {twenty} {unit}"),
            string.Create(CultureInfo.InvariantCulture, $"{forty}-0 {unit} in {BrakingDistance:F1} m"),
        };
    }

    /// <summary>Each figure as a score where more is better, in the order of the bars.</summary>
    internal float[] Scores() => new[] { TopSpeed, -ZeroToForty, -TurningCircle, -BrakingDistance };
}
