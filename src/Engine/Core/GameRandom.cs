using System.Numerics;

namespace BusGame.Engine.Core;

/// <summary>The game's one random source; seed it for repeatable tests and runs. Each world has its own, seeded alike.</summary>
public static class GameRandom
{
    public const int DefaultSeed = 12345;
    private static readonly WorldLocal<Source> Own = new(static () => new Source());

    private static Random _random => Own.Value.Random;

    public static void Seed(int seed) => Own.Value.Random = new Random(seed);

    /// <summary>Uniform in 0..1 inclusive of 0, exclusive of 1.</summary>
    public static float Value => (float)_random.NextDouble();

    /// <summary>An integer in [min, max); min itself when the range is empty.</summary>
    public static int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + ((max - min) * (float)_random.NextDouble());

    /// <summary>A point uniformly inside the unit ball.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    /// <summary>A point uniformly inside the unit disc.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f)
                {
                    return p;
                }
            }
        }
    }

    private sealed class Source
    {
        public Random Random = new(DefaultSeed);
    }
}
