using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>Where a road meets a stream: a timber or stone bridge over it, or a ford's depth posts and stones through it.</summary>
public static class CrossingKit
{
    private static readonly Color Plank = new(140, 100, 64);
    private static readonly Color Beam = new(96, 66, 44);
    private static readonly Color Masonry = new(158, 152, 142);
    private static readonly Color Cap = new(186, 180, 170);

    /// <summary>Thickness of the deck under its running surface; the deck's collider has the same top.</summary>
    public const float DeckDepth = 0.6f;

    /// <summary>
    /// A bridge whose running surface runs level from <paramref name="from"/> to <paramref name="to"/> (deck-top centre
    /// points), <paramref name="halfWidth"/> either side, on abutments reaching <paramref name="drop"/> metres down.
    /// </summary>
    public static void Bridge(OffroadMeshBatch b, Vector3 from, Vector3 to, float halfWidth, float drop, bool stone)
    {
        var along = to - from;
        along.Y = 0;
        float length = along.Length();
        float yaw = MathF.Atan2(along.X, along.Z) * 180f / MathF.PI;
        var place = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation((from + to) / 2);
        void Box(Vector3 local, Vector3 size, Color c) => b.Add(Primitives.Box, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(local) * place, c);

        float half = length / 2;
        float wall = halfWidth + 0.35f;
        if (stone)
        {
            Box(new Vector3(0, -DeckDepth / 2, 0), new Vector3(wall * 2, DeckDepth, length + 0.4f), TerrainRoad.Shade(Masonry, 6));
            Box(new Vector3(0, -DeckDepth - 0.3f, 0), new Vector3((wall * 2) - 0.6f, 0.6f, length - 5f), TerrainRoad.Shade(Masonry, -16));
            foreach (float side in new[] { -1f, 1f })
            {
                Box(new Vector3(side * wall, 0.45f, 0), new Vector3(0.5f, 0.9f, length + 0.4f), Masonry);
                Box(new Vector3(side * wall, 0.95f, 0), new Vector3(0.64f, 0.14f, length + 0.6f), Cap);
                Box(new Vector3(side * wall, 0.6f, -half - 0.4f), new Vector3(0.8f, 1.2f, 0.8f), Cap);
                Box(new Vector3(side * wall, 0.6f, half + 0.4f), new Vector3(0.8f, 1.2f, 0.8f), Cap);
            }

            foreach (float end in new[] { -1f, 1f })
            {
                Box(new Vector3(0, -drop / 2, end * (half - 1.2f)), new Vector3((wall * 2) + 0.6f, drop, 3.2f), TerrainRoad.Shade(Masonry, -8));
            }

            return;
        }

        Box(new Vector3(0, -0.12f, 0), new Vector3(wall * 2, 0.24f, length + 0.4f), Plank);
        foreach (float x in new[] { -halfWidth + 1f, 0f, halfWidth - 1f })
        {
            Box(new Vector3(x, -0.45f, 0), new Vector3(0.45f, 0.5f, length), Beam);
        }

        int posts = Math.Max(2, (int)(length / 2.5f));
        foreach (float side in new[] { -1f, 1f })
        {
            for (int k = 0; k <= posts; k++)
            {
                Box(new Vector3(side * wall, 0.6f, -half + (k * length / posts)), new Vector3(0.22f, 1.2f, 0.22f), Beam);
            }

            Box(new Vector3(side * wall, 1.15f, 0), new Vector3(0.16f, 0.16f, length), Plank);
            Box(new Vector3(side * wall, 0.65f, 0), new Vector3(0.12f, 0.12f, length), Plank);
        }

        // Log cribs at the banks and a trestle in the middle of the span.
        foreach (float end in new[] { -1f, 1f })
        {
            Box(new Vector3(0, -drop / 2, end * (half - 1.2f)), new Vector3((wall * 2) + 0.4f, drop, 3f), TerrainRoad.Shade(Beam, 10));
        }

        foreach (float x in new[] { -halfWidth + 1f, halfWidth - 1f })
        {
            Box(new Vector3(x, -drop / 2, 0), new Vector3(0.5f, drop, 0.5f), Beam);
        }

        Box(new Vector3(0, -drop * 0.55f, 0), new Vector3((halfWidth * 2) - 1.4f, 0.3f, 0.3f), Beam);
    }

    /// <summary>Striped depth posts at both road edges where the road goes into the water, facing along it.</summary>
    public static void FordPost(OffroadMeshBatch b, Vector3 ground, float yaw)
    {
        b.Box(ground + new Vector3(0, 0.9f, 0), new Vector3(0.16f, 1.8f, 0.16f), new Color(240, 240, 236), yaw);
        for (int k = 0; k < 3; k++)
        {
            b.Box(ground + new Vector3(0, 0.35f + (k * 0.5f), 0), new Vector3(0.18f, 0.2f, 0.18f), new Color(200, 40, 36), yaw);
        }
    }
}
