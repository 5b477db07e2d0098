/*
 * Builds the stone shelter and station, reached from the public Shelter and Station methods when
 * the stone style is chosen. Each builder lays out walls, roof and fittings in local metres
 * through the StationFrame it receives, and the frame adds them to its batch. StoneCourses then
 * dresses the front-facing walls with hashed single stones, whose depth has to agree with the
 * wall, windows and door around them. Glass comes from the part of the class shared by the styles.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The mountains' halts: thick walls of dressed stone under steep slate roofs.</summary>
public static partial class StationKit
{
    private static readonly Color Stone = new(150, 146, 138);
    private static readonly Color Slate = new(70, 78, 92);
    private static readonly Color Timber = new(104, 74, 50);

    private static void StoneShelter(StationFrame f, Color accent)
    {
        f.Box(new Vector3(0.5f, 0.12f, 0), new Vector3(6.9f, 0.24f, 2.9f), TerrainRoad.Shade(Stone, 10));

        // Back and side walls, with single stones standing proud of the face.
        f.Box(new Vector3(0, 1.3f, -1.0f), new Vector3(4.6f, 2.3f, 0.45f), Stone);
        foreach (float x in new[] { -2.1f, 2.1f })
        {
            f.Box(new Vector3(x, 1.3f, -0.3f), new Vector3(0.45f, 2.3f, 1.4f), TerrainRoad.Shade(Stone, -6));
            f.Box(new Vector3(x, 1.25f, 1.0f), new Vector3(0.42f, 2.3f, 0.42f), TerrainRoad.Shade(Stone, 4));
        }

        // The back wall's inner face is at Z -0.775. Stones 0.1 deep centred at -0.76 reach -0.71,
        // so they stand 0.065 proud; move this value along with the wall.
        StoneCourses(f, new Vector3(0, 0, -0.76f), 4.4f, 2.2f, 11);
        // Each slab falls 2.05 × sin 40°, about 1.32, which puts the eaves near Y 2.23 and 1.57
        // out from the ridge, beyond the walls.
        f.PitchedRoof(new Vector3(0, 3.55f, 0), 5.2f, 2.05f, 0.2f, 40, Slate);
        f.Box(new Vector3(0, 3.56f, 0), new Vector3(5.3f, 0.2f, 0.22f), TerrainRoad.Shade(Slate, -12));

        // A stone bench with a timber seat.
        f.Box(new Vector3(0, 0.3f, -0.5f), new Vector3(3.0f, 0.4f, 0.5f), TerrainRoad.Shade(Stone, -14));
        f.Box(new Vector3(0, 0.55f, -0.5f), new Vector3(3.1f, 0.1f, 0.55f), Timber);

        // The stop's sign on a squared stone pillar.
        f.Box(new Vector3(2.9f, 0.7f, 1.1f), new Vector3(0.4f, 1.4f, 0.4f), Stone);
        // The post starts at 1.3, a little inside the pillar that ends at 1.4, so no gap shows
        // between them.
        f.Box(new Vector3(2.9f, 2.1f, 1.1f), new Vector3(0.12f, 1.6f, 0.12f), new Color(60, 60, 66));
        // Thin along X, the sign turns its face to traffic coming along the road.
        f.Box(new Vector3(2.9f, 2.85f, 1.1f), new Vector3(0.08f, 0.7f, 0.7f), accent);
    }

    private static void StoneStation(StationFrame f, Color accent)
    {
        f.Box(new Vector3(0, 0.15f, 1.5f), new Vector3(18f, 0.3f, 5f), TerrainRoad.Shade(Stone, 14));
        f.Box(new Vector3(0, 0.32f, 3.85f), new Vector3(18f, 0.06f, 0.3f), new Color(230, 226, 214));

        // The station house, its corners quoined in paler stone.
        f.Box(new Vector3(0, 2.3f, -3f), new Vector3(14f, 4.6f, 6f), Stone);
        foreach (float x in new[] { -7f, 7f })
        {
            for (int k = 0; k < 6; k++)
            {
                // Wide and narrow stones alternate up the corner. A step of 0.76 with stones 0.6
                // high leaves joints of 0.16.
                f.Box(new Vector3(x, 0.4f + (k * 0.76f), 0.02f), new Vector3(k % 2 == 0 ? 1.1f : 0.7f, 0.6f, 0.12f), TerrainRoad.Shade(Stone, 22));
            }
        }

        // These stones reach Z 0.07, while the window glass reaches 0.09 and the door 0.11, so a
        // stone that lands behind either is hidden. Keep that order of depths.
        StoneCourses(f, new Vector3(0, 0, 0.02f), 13f, 4.4f, 30);
        f.PitchedRoof(new Vector3(0, 7.1f, -3f), 15f, 4.3f, 0.3f, 44, Slate);
        foreach (float x in new[] { -6.9f, 6.9f })
        {
            // A square turned on its corner fills the gable. Half its diagonal is about 2.4, so
            // its tip is at 7.0, just under the ridge at 7.1, and its widest line lies on the wall
            // top at 4.6.
            f.Box(new Vector3(x, 4.6f, -3f), new Vector3(0.3f, 3.4f, 3.4f), TerrainRoad.Shade(Stone, -6), pitch: 45);
        }

        f.Box(new Vector3(-4.8f, 7.6f, -3.8f), new Vector3(1.1f, 2.6f, 1.1f), TerrainRoad.Shade(Stone, -10));
        for (int i = -2; i <= 2; i++)
        {
            // The door takes the middle place.
            if (i == 0)
            {
                continue;
            }

            // Tall windows with stone sills and lintels.
            f.Box(new Vector3(i * 2.6f, 2.3f, 0.04f), new Vector3(1.2f, 1.9f, 0.1f), Glass);
            f.Box(new Vector3(i * 2.6f, 1.28f, 0.12f), new Vector3(1.5f, 0.16f, 0.2f), TerrainRoad.Shade(Stone, 24));
            f.Box(new Vector3(i * 2.6f, 3.32f, 0.12f), new Vector3(1.5f, 0.2f, 0.2f), TerrainRoad.Shade(Stone, 24));
        }

        f.Box(new Vector3(0, 1.4f, 0.05f), new Vector3(1.8f, 2.7f, 0.12f), Timber);
        f.Cylinder(new Vector3(0, 2.75f, 0.05f), new Vector3(1.8f, 0.12f, 1.8f), Timber, pitch: 90);

        // A clock over the door and the station's name.
        f.Cylinder(new Vector3(0, 4.1f, 0.1f), new Vector3(1.0f, 0.12f, 1.0f), new Color(244, 240, 228), pitch: 90);
        // Both hands start at the dial's front face, Z 0.16; any deeper and they would sink into
        // it.
        f.Box(new Vector3(0, 4.25f, 0.17f), new Vector3(0.06f, 0.34f, 0.02f), new Color(30, 30, 34));
        f.Box(new Vector3(0.12f, 4.1f, 0.17f), new Vector3(0.26f, 0.05f, 0.02f), new Color(30, 30, 34));
        f.Box(new Vector3(-4.2f, 3.9f, 0.12f), new Vector3(3f, 0.6f, 0.12f), accent);

        // A slate canopy over the platform on stone pillars.
        f.Box(new Vector3(0, 3.6f, 2.3f), new Vector3(16f, 0.22f, 3.8f), Slate, pitch: 10);
        for (int i = -3; i <= 3; i += 2)
        {
            // The tops at 3.35 end within the canopy's thickness, since its slope brings it down
            // to about 3.32 at this depth.
            f.Box(new Vector3(i * 2.4f, 1.75f, 3.9f), new Vector3(0.5f, 3.2f, 0.5f), TerrainRoad.Shade(Stone, 8));
        }

        foreach (float x in new[] { -6f, 5.5f })
        {
            f.Box(new Vector3(x, 0.5f, 0.8f), new Vector3(2.4f, 0.4f, 0.5f), TerrainRoad.Shade(Stone, -14));
            f.Box(new Vector3(x, 0.75f, 0.8f), new Vector3(2.5f, 0.1f, 0.55f), Timber);
        }

        f.Box(new Vector3(-8.5f, 3f, 3.8f), new Vector3(0.16f, 6f, 0.16f), new Color(60, 60, 66));
        f.Box(new Vector3(-8f, 5.4f, 3.8f), new Vector3(1f, 0.7f, 0.06f), accent);
    }

    // Single stones on a wall's face, scattered in courses so the wall reads as built, not cast.
    private static void StoneCourses(StationFrame f, Vector3 face, float width, float height, int count)
    {
        for (int k = 0; k < count; k++)
        {
            // The hash depends only on the stone's index and fixed numbers, so each building of a
            // kind gets the same pattern. A different middle number gives each property its own
            // value.
            float u = TerrainNoise.Hash(k, 3, 71) - 0.5f, v = TerrainNoise.Hash(k, 9, 71);
            float w = 0.4f + (TerrainNoise.Hash(k, 5, 71) * 0.5f);
            // Taking w from the width keeps a stone's ends on the wall: with width 4.4 and w 0.6,
            // u = 0.5 puts the centre at 1.9 and the end at 2.2. Rounding snaps heights to rows
            // 0.32 apart, leaving 0.04 joints between stones 0.28 high. For height 2.2, v = 0.25
            // gives 1.25, rounded to 1, so Y is 0.62.
            f.Box(face + new Vector3(u * (width - w), 0.3f + (MathF.Round(v * (height - 0.6f) / 0.32f) * 0.32f), 0), new Vector3(w, 0.28f, 0.1f), TerrainRoad.Shade(Stone, ((TerrainNoise.Hash(k, 1, 71) - 0.5f) * 30) - 6));
        }
    }
}
