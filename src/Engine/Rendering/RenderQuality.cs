using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>
/// How much the window draws, as one of three levels (0 low, 1 medium, 2 high): how far away props are still drawn,
/// how many particles effects emit, and whether edges are smoothed.
/// Each world has its own.
/// </summary>
public static class RenderQuality
{
    public const int Low = 0;
    public const int Medium = 1;
    public const int High = 2;

    // Per level: the share of each prop's own draw distance, and of each effect's emission rate.
    private static readonly float[] DrawDistances = { 0.55f, 0.8f, 1f };
    private static readonly float[] ParticleDensities = { 0.35f, 0.7f, 1f };

    private static readonly WorldLocal<int[]> Own = new(static () => new[] { High, 0 });

    public static int Level
    {
        get => Own.Value[0];
        set => Own.Value[0] = Math.Clamp(value, Low, High);
    }

    public static float DrawDistanceScale => DrawDistances[Level];

    public static float ParticleDensity => ParticleDensities[Level];

    /// <summary>
    /// Smoothed edges, asked of the GPU when the window opens (so a change holds from the next start); in software GL
    /// they cost a quarter of the frame, so only an explicit high choice asks for them.
    /// </summary>
    public static bool Antialiasing
    {
        get => Own.Value[1] != 0;
        set => Own.Value[1] = value ? 1 : 0;
    }
}
