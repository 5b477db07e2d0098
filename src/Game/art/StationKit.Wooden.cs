using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The forest's halts: logs and planks under shingled pitched roofs.</summary>
public static partial class StationKit
{
    private static readonly Color Log = new(116, 80, 50);
    private static readonly Color Plank = new(152, 110, 70);
    private static readonly Color Shingle = new(96, 58, 42);
    private static readonly Color Moss = new(84, 110, 60);

    private static void WoodenShelter(StationFrame f, Color accent)
    {
        f.Box(new Vector3(0.5f, 0.1f, 0), new Vector3(6.8f, 0.2f, 2.8f), Plank);
        foreach (float z in new[] { -1.2f, 1.2f })
        {
            f.Cylinder(new Vector3(0, 0.05f, z), new Vector3(0.3f, 5.0f, 0.3f), Log, roll: 90);
        }

        foreach (float x in new[] { -2.1f, 2.1f })
        {
            foreach (float z in new[] { -1.0f, 1.0f })
            {
                f.Cylinder(new Vector3(x, 1.4f, z), new Vector3(0.26f, 2.6f, 0.26f), Log);
            }

            // The sides are planked halfway to the front, out of the wind.
            f.Box(new Vector3(x, 1.2f, -0.45f), new Vector3(0.08f, 1.9f, 1.1f), TerrainRoad.Shade(Plank, -8));
        }

        // The back wall in vertical boards, each a shade apart.
        for (int i = 0; i < 7; i++)
        {
            f.Box(new Vector3(-1.8f + (i * 0.6f), 1.3f, -1.05f), new Vector3(0.58f, 2.2f, 0.08f), TerrainRoad.Shade(Plank, (i % 3 - 1) * 9));
        }

        f.PitchedRoof(new Vector3(0, 3.35f, 0), 5.4f, 2.05f, 0.14f, 30, Shingle);
        f.Box(new Vector3(0, 3.36f, 0), new Vector3(5.5f, 0.16f, 0.16f), Log);
        f.Box(new Vector3(1.2f, 2.95f, 0.9f), new Vector3(1.4f, 0.5f, 0.5f), Moss, pitch: 30);

        // Bench of a split log on two stumps, a lantern on the front post, a woodpile at the side.
        f.Box(new Vector3(0, 0.55f, -0.6f), new Vector3(3.2f, 0.12f, 0.45f), TerrainRoad.Shade(Plank, 14));
        f.Cylinder(new Vector3(-1.2f, 0.32f, -0.6f), new Vector3(0.36f, 0.44f, 0.36f), Log);
        f.Cylinder(new Vector3(1.2f, 0.32f, -0.6f), new Vector3(0.36f, 0.44f, 0.36f), Log);
        f.Box(new Vector3(-2.1f, 2.2f, 1.18f), new Vector3(0.22f, 0.3f, 0.22f), new Color(255, 214, 120));
        f.Box(new Vector3(-2.1f, 2.4f, 1.18f), new Vector3(0.3f, 0.08f, 0.3f), new Color(40, 36, 34));
        for (int k = 0; k < 5; k++)
        {
            f.Cylinder(new Vector3(-2.8f, 0.18f + ((k / 3) * 0.3f), -0.7f + ((k % 3) * 0.32f) + ((k / 3) * 0.16f)), new Vector3(0.3f, 1.1f, 0.3f), TerrainRoad.Shade(Log, k * 5), roll: 90);
        }

        // The stop's sign on a carved post.
        f.Box(new Vector3(2.9f, 1.5f, 1.1f), new Vector3(0.16f, 3f, 0.16f), Log);
        f.Box(new Vector3(2.9f, 2.85f, 1.1f), new Vector3(0.1f, 0.75f, 0.8f), accent);
        f.Box(new Vector3(2.9f, 3.3f, 1.1f), new Vector3(0.14f, 0.12f, 0.95f), Shingle);
    }

    private static void WoodenStation(StationFrame f, Color accent)
    {
        // The platform is a plank deck on log sills.
        f.Box(new Vector3(0, 0.15f, 1.5f), new Vector3(18f, 0.3f, 5f), Plank);
        for (int i = -4; i <= 4; i++)
        {
            f.Box(new Vector3(i * 2f, 0.31f, 1.5f), new Vector3(0.05f, 0.02f, 4.9f), TerrainRoad.Shade(Plank, -24));
        }

        // A log lodge: walls of stacked logs, their ends crossing at the corners.
        f.Box(new Vector3(0, 2.0f, -3f), new Vector3(14f, 4.0f, 6f), TerrainRoad.Shade(Log, 18));
        for (int k = 0; k < 7; k++)
        {
            float y = 0.35f + (k * 0.55f);
            f.Cylinder(new Vector3(0, y, 0.02f), new Vector3(0.36f, 14.2f, 0.36f), TerrainRoad.Shade(Log, (k % 2) * 10), roll: 90);
            foreach (float x in new[] { -7f, 7f })
            {
                f.Cylinder(new Vector3(x, y + 0.27f, -3f), new Vector3(0.36f, 6.6f, 0.36f), TerrainRoad.Shade(Log, 6), pitch: 90);
            }
        }

        f.PitchedRoof(new Vector3(0, 6.3f, -3f), 15.6f, 4.4f, 0.3f, 36, Shingle);
        foreach (float x in new[] { -6.9f, 6.9f })
        {
            // The gable: a square turned on its corner, its lower half inside the walls.
            f.Box(new Vector3(x, 4.0f, -3f), new Vector3(0.2f, 3.3f, 3.3f), TerrainRoad.Shade(Plank, -6), pitch: 45);
        }

        f.Box(new Vector3(4.5f, 6.6f, -4.2f), new Vector3(1f, 2.4f, 1f), new Color(120, 112, 104));
        for (int i = -2; i <= 2; i++)
        {
            if (i == 0)
            {
                continue;
            }

            f.Box(new Vector3(i * 2.6f, 2.2f, 0.12f), new Vector3(1.5f, 1.4f, 0.1f), Glass);
            f.Box(new Vector3(i * 2.6f, 2.2f, 0.18f), new Vector3(1.7f, 0.12f, 0.06f), Plank);
            f.Box(new Vector3(i * 2.6f, 2.2f, 0.18f), new Vector3(0.12f, 1.5f, 0.06f), Plank);
        }

        f.Box(new Vector3(0, 1.35f, 0.12f), new Vector3(1.8f, 2.5f, 0.12f), new Color(92, 60, 40));
        f.Box(new Vector3(0, 3.4f, 0.25f), new Vector3(5f, 0.8f, 0.16f), accent);

        // A porch roof over the platform on log posts.
        f.Box(new Vector3(0, 3.55f, 2.3f), new Vector3(16f, 0.2f, 3.8f), Shingle, pitch: 12);
        for (int i = -3; i <= 3; i += 2)
        {
            f.Cylinder(new Vector3(i * 2.4f, 1.8f, 3.9f), new Vector3(0.3f, 3.3f, 0.3f), Log);
        }

        // Benches, barrels and a lamp post with the station's sign.
        foreach (float x in new[] { -6f, 5.5f })
        {
            f.Box(new Vector3(x, 0.75f, 0.8f), new Vector3(2.4f, 0.12f, 0.5f), TerrainRoad.Shade(Plank, 14));
            f.Box(new Vector3(x, 0.52f, 0.8f), new Vector3(2.2f, 0.4f, 0.1f), Log);
        }

        f.Cylinder(new Vector3(8.2f, 0.85f, 0.6f), new Vector3(0.8f, 1.1f, 0.8f), new Color(130, 90, 56));
        f.Cylinder(new Vector3(8.2f, 0.85f, 0.6f), new Vector3(0.84f, 0.08f, 0.84f), new Color(60, 60, 64));
        f.Cylinder(new Vector3(-8.5f, 3f, 3.8f), new Vector3(0.22f, 6f, 0.22f), Log);
        f.Box(new Vector3(-8f, 5.4f, 3.8f), new Vector3(1f, 0.7f, 0.08f), accent);
    }
}
