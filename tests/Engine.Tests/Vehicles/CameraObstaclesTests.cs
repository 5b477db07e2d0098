/*
 * Compares CameraObstacles.FirstHit with a plain search through all spheres, over many random
 * rays. The spheres are given in a turned and moved owner's local space, so the search carries
 * each centre into the world before it measures. Both must agree on whether a sphere is entered
 * within the ray's length and, if so, at what distance.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Vehicles;

namespace BusGame.Engine.Tests.Vehicles;

public sealed class CameraObstaclesTests
{
    [Fact]
    public void TheFirstCanopyCrossedIsFoundAsIfEverySphereWereTried()
    {
        using var host = new HeadlessHost();
        var random = new Random(5);
        var spheres = new List<(Vector3 Centre, float Radius)>();
        for (int i = 0; i < 400; i++)
        {
            spheres.Add((new Vector3((random.NextSingle() - 0.5f) * 300, 2 + (random.NextSingle() * 6), (random.NextSingle() - 0.5f) * 300), 0.5f + (random.NextSingle() * 12)));
        }

        // A turned and moved owner, so the spheres' places are the owner's local ones carried into the world.
        var forest = new SceneObject(host.World, "forest");
        forest.Transform.Position = new Vector3(40, 1, -25);
        forest.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
        forest.AddComponent(new CameraObstacles { Spheres = spheres });
        host.Step();

        int crossed = 0;
        for (int k = 0; k < 800; k++)
        {
            var from = new Vector3((random.NextSingle() - 0.5f) * 340, random.NextSingle() * 10, (random.NextSingle() - 0.5f) * 340) + forest.Transform.Position;
            var direction = Vector3.Normalize(new Vector3(random.NextSingle() - 0.5f, (random.NextSingle() - 0.5f) * 0.5f, random.NextSingle() - 0.5f));
            // Every fourth ray may be up to 125 m long and the rest stay under 25 m, so both long
            // and short searches are tried.
            float length = 5 + (random.NextSingle() * (k % 4 == 0 ? 120 : 20));

            float? expected = null;
            foreach (var (centre, radius) in spheres)
            {
                var toCentre = Vector3.Transform(centre, forest.Transform.WorldMatrix) - from;
                // The distance along the ray to the point nearest the centre, and the squared
                // distance by which the ray misses it, give the entry by Pythagoras. With along =
                // 10, a miss of 3 and a radius of 5, it is 10 - 4 = 6.
                float along = Vector3.Dot(toCentre, direction);
                float miss2 = toCentre.LengthSquared() - (along * along);
                if (miss2 <= radius * radius)
                {
                    float entry = along - MathF.Sqrt((radius * radius) - miss2);
                    // An entry at or below zero belongs to a sphere that lies behind the start or
                    // already contains it, and does not count. Of the rest the nearest is kept.
                    if (entry > 0 && entry < length && (expected == null || entry < expected))
                    {
                        expected = entry;
                    }
                }
            }

            var found = CameraObstacles.FirstHit(from, direction, length);
            Assert.Equal(expected.HasValue, found.HasValue);
            if (expected is { } want)
            {
                Assert.Equal(want, found!.Value, 3);
                crossed++;
            }
        }

        Assert.InRange(crossed, 100, 700); // both outcomes well tried
    }
}
