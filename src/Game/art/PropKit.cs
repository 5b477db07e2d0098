/*
 * Adds roadside objects to an OffroadMeshBatch as a few coloured low-poly pieces each. Trees,
 * rocks and bushes stretch shared meshes, which Lazy builds on first use, while fences and signs
 * use the batch's own boxes. Positions passed in are ground points, and the vertical offsets added
 * to them are the centres of the pieces.
 */
using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>Roadside props drawn into a level's scenery batch: low-poly trees, rocks, bushes, fences and signs.</summary>
public static class PropKit
{
    // Hundreds of these stand in every level and the window is bound by the triangles it sets up, so each prop keeps
    // only the faces a player can see: no caps inside a canopy or under the ground.
    private static readonly Lazy<Mesh> LowSphere = new(() => Primitives.CreateSphere(0.5f, 6, 4));
    /// <summary>
    /// These meshes measure 1 across and 1 high, so the scale vector given with a piece is its
    /// finished size.
    /// </summary>
    private static readonly Lazy<Mesh> LowCone = new(() => Primitives.CreateCylinder(0.5f, 0f, 1f, 7, "low_cone"));
    private static readonly Lazy<Mesh> OpenCone = new(() => Primitives.CreateCylinder(0.5f, 0f, 1f, 7, "open_cone", bottomCap: false));
    private static readonly Lazy<Mesh> LowCylinder = new(() => Primitives.CreateCylinder(0.5f, 0.5f, 1f, 6, "low_cylinder"));
    private static readonly Lazy<Mesh> Trunk = new(() => Primitives.CreateCylinder(0.5f, 0.5f, 1f, 5, "trunk", topCap: false, bottomCap: false));

    public static Mesh Sphere => LowSphere.Value;

    public static Mesh Cone => LowCone.Value;

    public static Mesh Cylinder => LowCylinder.Value;

    public static void Pine(OffroadMeshBatch b, Vector3 ground, float size, Color leaf, Color trunk, float yaw)
    {
        // At size 1 the trunk runs from 0 to 2.0 and the lower cone from 1.4 to 5.0, which hides
        // the trunk's uncapped top. The upper cone starts at 3.7, and its extra 20 degrees keep
        // the facets of the two from lining up.
        b.Add(Trunk.Value, ground + new Vector3(0, 1.0f * size, 0), new Vector3(0.45f, 2.0f, 0.45f) * size, trunk, yaw);
        b.Add(Cone, ground + new Vector3(0, 3.2f * size, 0), new Vector3(3.6f, 3.6f, 3.6f) * size, leaf, yaw);
        b.Add(OpenCone.Value, ground + new Vector3(0, 5.2f * size, 0), new Vector3(2.6f, 3.0f, 2.6f) * size, TerrainRoad.Shade(leaf, 12), yaw + 20);
    }

    public static void Broadleaf(OffroadMeshBatch b, Vector3 ground, float size, Color leaf, Color trunk, float yaw)
    {
        b.Add(Trunk.Value, ground + new Vector3(0, 1.3f * size, 0), new Vector3(0.5f, 2.6f, 0.5f) * size, trunk, yaw);
        b.Add(Sphere, ground + new Vector3(0, 3.8f * size, 0), new Vector3(4.2f, 3.6f, 4.2f) * size, leaf, yaw);
        // The offset of this smaller, lighter ball is not turned by yaw, so it sits on the same
        // side of every tree.
        b.Add(Sphere, ground + new Vector3(0.9f * size, 4.6f * size, 0.4f * size), new Vector3(2.6f, 2.4f, 2.6f) * size, TerrainRoad.Shade(leaf, 14), yaw);
    }

    public static void Rock(OffroadMeshBatch b, Vector3 ground, float size, Color rock, float yaw)
    {
        // Centred 0.25 up but 1.4 high, the stone sinks 0.45 into the ground at size 1, which
        // hides small dips in the terrain beneath it.
        b.Add(Sphere, ground + new Vector3(0, 0.25f * size, 0), new Vector3(2.2f, 1.4f, 1.7f) * size, rock, yaw);
        b.Add(Sphere, ground + new Vector3(0.8f * size, 0.1f * size, 0.5f * size), new Vector3(1.1f, 0.8f, 1.0f) * size, TerrainRoad.Shade(rock, -12), yaw + 40);
    }

    public static void Bush(OffroadMeshBatch b, Vector3 ground, float size, Color leaf, float yaw) =>
        b.Add(Sphere, ground + new Vector3(0, 0.4f * size, 0), new Vector3(1.8f, 1.1f, 1.6f) * size, TerrainRoad.Shade(leaf, -8), yaw);

    /// <summary>A post-and-rail fence from <paramref name="a"/> to <paramref name="b"/> (ground points).</summary>
    public static void Fence(OffroadMeshBatch b, Vector3 a, Vector3 c, Color wood)
    {
        var d = c - a;
        float length = d.Length();
        if (length < 0.5f)
        {
            return;
        }

        // The run goes from a to c; b is the batch. Yaw is measured from +Z towards +X, which lays
        // the rails' long Z side along the run.
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        // This counts the gaps, and the loop sets one post more: a length of 10 gives 3 gaps and 4
        // posts, 3.33 apart. The minimum of 1 keeps a short fence from dividing by zero.
        int posts = Math.Max(1, (int)(length / 3f));
        for (int i = 0; i <= posts; i++)
        {
            var p = Vector3.Lerp(a, c, i / (float)posts);
            b.Box(p + new Vector3(0, 0.6f, 0), new Vector3(0.16f, 1.2f, 0.16f), wood, yaw);
        }

        var mid = (a + c) / 2;
        b.Box(mid + new Vector3(0, 0.95f, 0), new Vector3(0.08f, 0.12f, length), TerrainRoad.Shade(wood, 10), yaw);
        b.Box(mid + new Vector3(0, 0.55f, 0), new Vector3(0.08f, 0.12f, length), TerrainRoad.Shade(wood, 10), yaw);
    }

    /// <summary>A sign on a post, its face turned towards <paramref name="yaw"/>.</summary>
    public static void Sign(OffroadMeshBatch b, Vector3 ground, Color face, float yaw)
    {
        b.Box(ground + new Vector3(0, 1.1f, 0), new Vector3(0.12f, 2.2f, 0.12f), new Color(120, 120, 126), yaw);
        // The board is centred on the post's top, so it spans heights 1.8 to 2.6.
        b.Box(ground + new Vector3(0, 2.2f, 0), new Vector3(1.3f, 0.8f, 0.08f), face, yaw);
    }
}
