using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>Bus stops and stations: the roadside shelter, the terminus building, parking bays and route chevrons.</summary>
public static partial class StationKit
{
    private static readonly Color Steel = new(90, 96, 108);
    private static readonly Color Roof = new(40, 110, 190);
    private static readonly Color Bench = new(150, 100, 60);
    private static readonly Color Glass = new(170, 210, 235);
    private static readonly Color Concrete = new(200, 198, 190);

    /// <summary>
    /// A shelter of the given style on the same footprint as the others (a 6.6 × 2.6 m floor, the bench at the back, the
    /// stop's pole at the front right), so whoever waits there stands on it whatever it is built of.
    /// </summary>
    public static void Shelter(OffroadMeshBatch b, Vector3 ground, float yaw, Color accent, StationStyle style)
    {
        switch (style)
        {
            case StationStyle.Wooden:
                WoodenShelter(new StationFrame(b, ground, yaw), accent);
                break;
            case StationStyle.Stone:
                StoneShelter(new StationFrame(b, ground, yaw), accent);
                break;
            case StationStyle.Desert:
                DesertShelter(new StationFrame(b, ground, yaw), accent);
                break;
            default:
                Shelter(b, ground, yaw, accent);
                break;
        }
    }

    /// <summary>A station of the given style: the building behind, the 18 × 5 m platform in front where its crowd stands.</summary>
    public static void Station(OffroadMeshBatch b, Vector3 ground, float yaw, Color wall, Color roof, Color accent, StationStyle style)
    {
        switch (style)
        {
            case StationStyle.Wooden:
                WoodenStation(new StationFrame(b, ground, yaw), accent);
                break;
            case StationStyle.Stone:
                StoneStation(new StationFrame(b, ground, yaw), accent);
                break;
            case StationStyle.Desert:
                DesertStation(new StationFrame(b, ground, yaw), accent);
                break;
            default:
                Station(b, ground, yaw, wall, roof, accent);
                break;
        }
    }

    /// <summary>A modern shelter facing the road: <paramref name="ground"/> is its centre, <paramref name="yaw"/> turns its back to the fields.</summary>
    public static void Shelter(OffroadMeshBatch b, Vector3 ground, float yaw, Color accent)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        void Part(Vector3 local, Vector3 size, Color c) => b.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * rot * Matrix4x4.CreateTranslation(ground), c);

        // The floor runs out past the stop's pole: a long queue's last passengers stand on it too.
        Part(new Vector3(0.5f, 0.1f, 0), new Vector3(6.6f, 0.2f, 2.6f), Concrete);
        Part(new Vector3(-2.1f, 1.35f, -1.0f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        Part(new Vector3(2.1f, 1.35f, -1.0f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        Part(new Vector3(-2.1f, 1.35f, 1.0f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        Part(new Vector3(2.1f, 1.35f, 1.0f), new Vector3(0.12f, 2.5f, 0.12f), Steel);
        Part(new Vector3(0, 2.68f, 0), new Vector3(4.8f, 0.16f, 2.8f), Roof);
        Part(new Vector3(0, 2.52f, 1.38f), new Vector3(4.8f, 0.22f, 0.06f), accent);
        Part(new Vector3(0, 1.4f, -1.05f), new Vector3(4.2f, 2.2f, 0.05f), Glass);
        Part(new Vector3(-2.12f, 1.4f, -0.4f), new Vector3(0.05f, 2.2f, 1.2f), Glass);
        Part(new Vector3(0.9f, 1.95f, -1.0f), new Vector3(1.3f, 0.8f, 0.06f), new Color(30, 34, 44));
        Part(new Vector3(0.9f, 1.95f, -0.96f), new Vector3(1.1f, 0.12f, 0.02f), new Color(255, 190, 70));
        Part(new Vector3(-2.6f, 0.45f, 0.9f), new Vector3(0.45f, 0.9f, 0.45f), Steel);
        Part(new Vector3(0, 0.55f, -0.6f), new Vector3(3.2f, 0.1f, 0.5f), Bench);
        Part(new Vector3(0, 0.3f, -0.6f), new Vector3(0.1f, 0.4f, 0.4f), Steel);

        // The stop's pole and sign at the road edge.
        Part(new Vector3(2.9f, 1.5f, 1.1f), new Vector3(0.1f, 3f, 0.1f), Steel);
        Part(new Vector3(2.9f, 2.9f, 1.1f), new Vector3(0.08f, 0.7f, 0.7f), accent);
    }

    /// <summary>The terminus: a station house with a canopy over the platform that faces the road.</summary>
    public static void Station(OffroadMeshBatch b, Vector3 ground, float yaw, Color wall, Color roof, Color accent)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        void Part(Vector3 local, Vector3 size, Color c) => b.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * rot * Matrix4x4.CreateTranslation(ground), c);

        Part(new Vector3(0, 0.15f, 1.5f), new Vector3(18f, 0.3f, 5f), Concrete);
        Part(new Vector3(0, 2.2f, -3f), new Vector3(14f, 4.4f, 6f), wall);
        Part(new Vector3(0, 4.7f, -3f), new Vector3(15f, 0.6f, 7f), roof);
        Part(new Vector3(0, 5.6f, -3f), new Vector3(10f, 1.2f, 4.5f), TerrainRoad.Shade(roof, -16));
        for (int i = -2; i <= 2; i++)
        {
            // The house front lies at z = 0, so a pane centred at 0.02 and 0.1 thick stands 0.07
            // out of the wall.
            Part(new Vector3(i * 2.6f, 2.4f, 0.02f), new Vector3(1.6f, 1.6f, 0.1f), Glass);
        }

        // The door stands 0.01 in front of the middle pane and covers it up to 2.6, leaving the
        // strip up to 3.2 as a window above it.
        Part(new Vector3(0, 1.3f, 0.03f), new Vector3(1.8f, 2.6f, 0.1f), new Color(100, 70, 50));
        Part(new Vector3(0, 3.8f, 0.2f), new Vector3(5f, 0.8f, 0.2f), accent);
        Part(new Vector3(0, 3.5f, 2.4f), new Vector3(16f, 0.18f, 3.4f), roof);
        for (int i = -3; i <= 3; i += 2)
        {
            // The step of 2 gives four posts, at x = -7.2, -2.4, 2.4 and 7.2; their tops at 3.5
            // end inside the canopy.
            Part(new Vector3(i * 2.4f, 1.8f, 3.9f), new Vector3(0.18f, 3.4f, 0.18f), Steel);
        }

        Part(new Vector3(-8.5f, 3f, 3.8f), new Vector3(0.12f, 6f, 0.12f), Steel);
        Part(new Vector3(-8f, 5.4f, 3.8f), new Vector3(1f, 0.7f, 0.05f), accent);
    }

    /// <summary>A glowing chevron pointing along +Z, about 2 m across; the route markers are chains of these.</summary>
    public static void Chevron(OffroadMeshBatch b, Vector3 position, float yaw, Color color)
    {
        var rot = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f);
        var arm = new Vector3(0.35f, 0.12f, 1.5f);
        // Each arm is turned by 0.75 radians, about 43 degrees, before it is moved aside, so it
        // spins about its own middle. The centre lines of the arms then meet within about 0.05 of
        // position, and their back ends lie near (-1, -1) and (1, -1) in x and z.
        b.Add(Primitives.Box, Matrix4x4.CreateScale(arm) * Matrix4x4.CreateRotationY(0.75f) * Matrix4x4.CreateTranslation(new Vector3(-0.5f, 0, -0.5f)) * rot * Matrix4x4.CreateTranslation(position), color);
        b.Add(Primitives.Box, Matrix4x4.CreateScale(arm) * Matrix4x4.CreateRotationY(-0.75f) * Matrix4x4.CreateTranslation(new Vector3(0.5f, 0, -0.5f)) * rot * Matrix4x4.CreateTranslation(position), color);
    }
}
