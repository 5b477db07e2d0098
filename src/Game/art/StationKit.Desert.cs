/*
 * Builds the adobe shelter and station from simple solids set in a building's own frame. The
 * public Shelter and Station methods choose these builders for the desert style and pass a
 * StationFrame, which scales, tilts and places each part and adds it to its batch. Positions are
 * therefore local metres: the road lies towards +Z and Y 0 is the ground. Both builders plant
 * their cacti through Saguaro, and the accent colour marks the awnings and signs.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The canyon's halts: sun-baked adobe, beams standing out of the walls and striped awnings.</summary>
public static partial class StationKit
{
    /// <summary>
    /// These colours share one partial class with the other styles, so a new name here must not
    /// repeat one used there.
    /// </summary>
    private static readonly Color Adobe = new(214, 168, 118);
    private static readonly Color Beam = new(120, 84, 54);
    private static readonly Color Canvas = new(240, 226, 196);
    private static readonly Color Cactus = new(90, 140, 70);

    private static void DesertShelter(StationFrame f, Color accent)
    {
        // Centred at X 0.5 rather than 0, the floor spans -2.9 to 3.9 and so reaches past the
        // stop's pole at 2.9.
        f.Box(new Vector3(0.5f, 0.1f, 0), new Vector3(6.8f, 0.2f, 2.8f), new Color(196, 120, 84));
        f.Box(new Vector3(0, 1.2f, -1.0f), new Vector3(4.6f, 2.4f, 0.5f), Adobe);
        f.Cylinder(new Vector3(-2.3f, 1.2f, -1.0f), new Vector3(0.6f, 2.4f, 0.6f), Adobe);
        f.Cylinder(new Vector3(2.3f, 1.2f, -1.0f), new Vector3(0.6f, 2.4f, 0.6f), Adobe);

        // Rough timber posts hold a flat roof of beams; the beams' ends stand out of the wall.
        foreach (float x in new[] { -2.1f, 2.1f })
        {
            f.Box(new Vector3(x, 1.3f, 1.0f), new Vector3(0.2f, 2.6f, 0.2f), Beam);
        }

        f.Box(new Vector3(0, 2.62f, 0.05f), new Vector3(4.9f, 0.1f, 2.5f), new Color(190, 160, 100));
        for (int i = 0; i < 6; i++)
        {
            // Pitch 90 lays the beam along Z, from -1.65 to 1.55, so it passes 0.4 beyond the
            // wall's back face at -1.25. Its top at 2.61 sinks into the roof slab, whose underside
            // is at 2.57.
            f.Cylinder(new Vector3(-2.1f + (i * 0.84f), 2.52f, -0.05f), new Vector3(0.18f, 3.2f, 0.18f), TerrainRoad.Shade(Beam, (i % 2) * 12), pitch: 90);
        }

        // A striped awning along the front edge, in the level's colour and canvas.
        for (int i = 0; i < 8; i++)
        {
            // A positive pitch lowers the edge nearest the road. Strips 0.6 wide on a 0.6 step
            // meet without gaps from -2.4 to 2.4.
            f.Box(new Vector3(-2.1f + (i * 0.6f), 2.35f, 1.45f), new Vector3(0.6f, 0.06f, 0.8f), i % 2 == 0 ? accent : Canvas, pitch: 28);
        }

        f.Box(new Vector3(0, 0.4f, -0.55f), new Vector3(3.2f, 0.5f, 0.45f), TerrainRoad.Shade(Adobe, -10));
        f.Box(new Vector3(0, 0.68f, -0.55f), new Vector3(3.2f, 0.06f, 0.5f), Beam);

        // A water barrel, clay pots and a cactus.
        f.Cylinder(new Vector3(-2.9f, 0.5f, 0.4f), new Vector3(0.7f, 1f, 0.7f), new Color(100, 76, 56));
        f.Sphere(new Vector3(-2.7f, 0.25f, -0.5f), new Vector3(0.55f, 0.5f, 0.55f), new Color(190, 96, 60));
        Saguaro(f, new Vector3(-3.6f, 0, -1.6f), 1f);

        // The pole stands at the same spot in every style, so move it in all of them or none.
        f.Box(new Vector3(2.9f, 1.5f, 1.1f), new Vector3(0.16f, 3f, 0.16f), Beam);
        f.Box(new Vector3(2.9f, 2.85f, 1.1f), new Vector3(0.08f, 0.7f, 0.7f), accent);
    }

    /// <summary>
    /// Only the accent reaches this builder; the wall and roof colours given to Station apply to
    /// the default style alone.
    /// </summary>
    private static void DesertStation(StationFrame f, Color accent)
    {
        f.Box(new Vector3(0, 0.15f, 1.5f), new Vector3(18f, 0.3f, 5f), new Color(196, 126, 88));

        // An adobe house with rounded corners and a parapet round its flat roof, and a little bell tower.
        f.Box(new Vector3(0, 2.1f, -3f), new Vector3(14f, 4.2f, 6f), Adobe);
        foreach (float x in new[] { -7f, 7f })
        {
            foreach (float z in new[] { 0f, -6f })
            {
                f.Cylinder(new Vector3(x, 2.3f, z - 0f), new Vector3(1f, 4.6f, 1f), TerrainRoad.Shade(Adobe, 6));
            }
        }

        f.Box(new Vector3(0, 4.45f, 0f), new Vector3(14f, 0.5f, 0.3f), TerrainRoad.Shade(Adobe, 8));
        f.Box(new Vector3(0, 4.45f, -6f), new Vector3(14f, 0.5f, 0.3f), TerrainRoad.Shade(Adobe, 8));
        for (int i = 0; i < 9; i++)
        {
            // At 6.9 long against a house 6 deep, each beam shows 0.45 at the front and at the
            // back.
            f.Cylinder(new Vector3(-6f + (i * 1.5f), 3.9f, -3f), new Vector3(0.24f, 6.9f, 0.24f), Beam, pitch: 90);
        }

        // The tower's base is 5.6 - 1.4 = 4.2, exactly the top of the house walls.
        f.Box(new Vector3(4.5f, 5.6f, -3f), new Vector3(2.2f, 2.8f, 2.2f), TerrainRoad.Shade(Adobe, 4));
        f.Box(new Vector3(4.5f, 5.9f, -1.88f), new Vector3(0.9f, 1.2f, 0.1f), new Color(60, 40, 30));
        f.Box(new Vector3(4.5f, 7.1f, -3f), new Vector3(2.5f, 0.2f, 2.5f), Beam);

        // Small deep windows and an arched door.
        for (int i = -2; i <= 2; i++)
        {
            // The middle place is left free for the door.
            if (i != 0)
            {
                f.Box(new Vector3(i * 2.6f, 2.4f, 0.02f), new Vector3(1.0f, 1.1f, 0.1f), new Color(70, 110, 130));
                f.Box(new Vector3(i * 2.6f, 1.78f, 0.1f), new Vector3(1.3f, 0.12f, 0.2f), Beam);
            }
        }

        f.Box(new Vector3(0, 1.2f, 0.03f), new Vector3(1.8f, 2.4f, 0.1f), new Color(110, 64, 40));
        // Turned to face the road, the disc is centred on the door's top edge: its lower half
        // merges with the door and its upper half makes the arch.
        f.Cylinder(new Vector3(0, 2.4f, 0.03f), new Vector3(1.8f, 0.1f, 1.8f), new Color(110, 64, 40), pitch: 90);
        f.Box(new Vector3(0, 3.6f, 0.1f), new Vector3(5f, 0.7f, 0.1f), accent);

        // A striped awning over the platform on timber posts.
        for (int i = 0; i < 16; i++)
        {
            f.Box(new Vector3(-7.5f + (i * 1f), 3.3f, 2.3f), new Vector3(1f, 0.08f, 3.9f), i % 2 == 0 ? accent : Canvas, pitch: 10);
        }

        for (int i = -3; i <= 3; i += 2)
        {
            // Posts stand at ±2.4 and ±7.2, clear of the door. Their tops at 3.05 end inside the
            // sloping awning, which is about 3.02 high here; a steeper pitch needs shorter posts.
            f.Box(new Vector3(i * 2.4f, 1.6f, 3.9f), new Vector3(0.24f, 2.9f, 0.24f), Beam);
        }

        foreach (float x in new[] { -6f, 5.5f })
        {
            f.Box(new Vector3(x, 0.5f, 0.8f), new Vector3(2.4f, 0.4f, 0.5f), TerrainRoad.Shade(Adobe, -10));
        }

        Saguaro(f, new Vector3(-9.5f, 0, -1f), 1.6f);
        Saguaro(f, new Vector3(8.6f, 0, -5f), 1.2f);
        f.Box(new Vector3(-8.5f, 3f, 3.8f), new Vector3(0.16f, 6f, 0.16f), Beam);
        f.Box(new Vector3(-8f, 5.4f, 3.8f), new Vector3(1f, 0.7f, 0.06f), accent);
    }

    private static void Saguaro(StationFrame f, Vector3 at, float s)
    {
        // The scale multiplies offsets as well as sizes, so the parts stay joined at any size and
        // the trunk's foot stays at the given point.
        f.Cylinder(at + new Vector3(0, 1.3f * s, 0), new Vector3(0.45f, 2.6f, 0.45f) * s, Cactus);
        f.Sphere(at + new Vector3(0, 2.6f * s, 0), new Vector3(0.45f, 0.4f, 0.45f) * s, Cactus);
        f.Cylinder(at + new Vector3(0.45f * s, 1.2f * s, 0), new Vector3(0.3f, 0.7f, 0.3f) * s, Cactus, roll: 90);
        // The upright arm starts at 1.15, within the thickness of the level arm at 1.2, which
        // joins it to the trunk.
        f.Cylinder(at + new Vector3(0.75f * s, 1.6f * s, 0), new Vector3(0.3f, 0.9f, 0.3f) * s, TerrainRoad.Shade(Cactus, 8));
    }
}
