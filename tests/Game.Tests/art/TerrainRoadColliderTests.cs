/*
 * Checks that the simplified road collider still matches the road line it was built from. Road
 * makes the samples, BuildCollider turns them into vertices and indices, and a MeshCollider in a
 * headless world receives downward rays along the whole route. Fewer rows and close heights are
 * required together, so neither can be gained by giving up the other.
 */
using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using Xunit;

namespace BusGame.Game.Tests.Art;

public class TerrainRoadColliderTests
{
    // A road that runs straight and level, climbs, then bends hard while dipping: rows may merge only where nothing shows.
    internal static Vector3[] Road()
    {
        var points = new List<Vector3>();
        var p = Vector3.Zero;
        float heading = 0;
        for (int i = 0; i < 240; i++)
        {
            // At 2.5 units per sample the climb gains 10.5 over 60 samples and the descent loses
            // 15 over 120. The bend starts at sample 150, within the descent.
            float grade = i < 60 ? 0 : i < 120 ? 0.07f : -0.05f;
            float turn = i < 150 ? 0 : 0.06f;
            heading += turn;
            p += new Vector3(MathF.Sin(heading), 0, MathF.Cos(heading)) * 2.5f;
            p.Y += grade * 2.5f;
            points.Add(p);
        }

        return points.ToArray();
    }

    [Fact]
    public void WheelsMeetTheDrawnRunningSurfaceEverywhereWithFewerRowsThanSamples()
    {
        var road = Road();
        var (vertices, indices) = TerrainRoad.BuildCollider(road);
        // Each row has four vertices, so 240 samples must give fewer than 180 rows.
        Assert.True(vertices.Length / 4 < road.Length * 3 / 4, $"{vertices.Length / 4} rows for {road.Length} samples");

        using var host = new HeadlessHost();
        var ground = new SceneObject("road");
        ground.AddComponent<MeshCollider>().SetMesh(vertices, indices);
        var physics = host.World.GetSystem<PhysicsSystem>();

        // Along the running surface in steps of 7 cm, a wheel's ray always lands on the road as drawn.
        int misses = 0;
        // Leaves out the first and last segments of the road.
        for (int i = 1; i < road.Length - 2; i++)
        {
            var right = TerrainRoad.RightAt(road, i);
            // One step is 0.028 of 2.5 m, or 7 cm; the small starting offset keeps rays off the
            // exact sample positions.
            for (float t = 0.013f; t < 1; t += 0.028f)
            {
                var point = Vector3.Lerp(road[i], road[i + 1], t);
                foreach (float across in new[] { -3.4f, 0.3f, 3.4f })
                {
                    var top = point + (right * across) + new Vector3(0, 2, 0);
                    // The ray starts 2 above the line and is 4 long, so it finds a surface up to 2
                    // too high or too low; the height check then judges it.
                    if (!physics.Raycast(top, -Vector3.UnitY, 4, out var hit))
                    {
                        misses++;
                        continue;
                    }

                    Assert.InRange(hit.Point.Y - point.Y, -0.035f, 0.035f);
                }
            }
        }

        Assert.Equal(0, misses);
    }
}
