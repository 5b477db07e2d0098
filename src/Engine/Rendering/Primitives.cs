/*
 * Generates simple solids as indexed triangles through MeshBuilder, and keeps one lazily built
 * unit mesh of each shape for sharing. The Create methods place vertices in rows or rings, then
 * join neighbours by index arithmetic, so the order in which vertices are added must match the
 * order the triangle loops expect. Sphere and capsule share StitchGrid, while cylinder and cone
 * share one method and take their end discs from AddCap. Triangles wind counter-clockwise seen
 * from outside, in keeping with the normals.
 */
using System.Numerics;

namespace BusGame.Engine.Rendering;

/// <summary>
/// Shared unit primitives, each centred on the origin (box 1×1×1, sphere and cylinder of diameter 1 and height 1,
/// capsule 1 wide and 2 tall, plane 1×1 facing +Y, cone of base 1 and height 1 with its base at -0.5). Size them
/// with the object's scale; sharing one mesh lets the window draw many of them from one upload.
/// </summary>
public static class Primitives
{
    /// <summary>
    /// Built on first use and then handed to every caller, so a change to one of these meshes shows
    /// wherever it is drawn; the Create methods return a new mesh for each call.
    /// </summary>
    private static readonly Lazy<Mesh> BoxMesh = new(() => CreateBox(Vector3.One));
    private static readonly Lazy<Mesh> SphereMesh = new(() => CreateSphere(0.5f, 16, 12));
    private static readonly Lazy<Mesh> CylinderMesh = new(() => CreateCylinder(0.5f, 0.5f, 1f, 16, "cylinder"));
    private static readonly Lazy<Mesh> ConeMesh = new(() => CreateCylinder(0.5f, 0f, 1f, 16, "cone"));
    private static readonly Lazy<Mesh> CapsuleMesh = new(() => CreateCapsule(0.5f, 2f, 16, 6));
    private static readonly Lazy<Mesh> PlaneMesh = new(() => CreatePlane(1, 1, 1));

    public static Mesh Box => BoxMesh.Value;

    public static Mesh Sphere => SphereMesh.Value;

    public static Mesh Cylinder => CylinderMesh.Value;

    public static Mesh Cone => ConeMesh.Value;

    public static Mesh Capsule => CapsuleMesh.Value;

    public static Mesh Plane => PlaneMesh.Value;

    /// <summary>
    /// Each face has its own four corners, 24 vertices in all, because a corner shared by three
    /// faces could hold only one normal.
    /// </summary>
    public static Mesh CreateBox(Vector3 size)
    {
        var h = size * 0.5f;
        var b = new MeshBuilder();
        // +X, -X, +Y, -Y, +Z, -Z faces, corners counter-clockwise seen from outside.
        b.AddQuad(new(h.X, -h.Y, h.Z), new(h.X, -h.Y, -h.Z), new(h.X, h.Y, -h.Z), new(h.X, h.Y, h.Z));
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(-h.X, -h.Y, h.Z), new(-h.X, h.Y, h.Z), new(-h.X, h.Y, -h.Z));
        b.AddQuad(new(-h.X, h.Y, h.Z), new(h.X, h.Y, h.Z), new(h.X, h.Y, -h.Z), new(-h.X, h.Y, -h.Z));
        b.AddQuad(new(-h.X, -h.Y, -h.Z), new(h.X, -h.Y, -h.Z), new(h.X, -h.Y, h.Z), new(-h.X, -h.Y, h.Z));
        b.AddQuad(new(-h.X, -h.Y, h.Z), new(h.X, -h.Y, h.Z), new(h.X, h.Y, h.Z), new(-h.X, h.Y, h.Z));
        b.AddQuad(new(h.X, -h.Y, -h.Z), new(-h.X, -h.Y, -h.Z), new(-h.X, h.Y, -h.Z), new(h.X, h.Y, -h.Z));
        return b.Build("box");
    }

    /// <summary>A flat grid facing +Y, <paramref name="width"/> by <paramref name="depth"/>, with <paramref name="cells"/> cells a side.</summary>
    public static Mesh CreatePlane(float width, float depth, int cells)
    {
        cells = Math.Max(1, cells);
        var b = new MeshBuilder();
        for (int z = 0; z <= cells; z++)
        {
            for (int x = 0; x <= cells; x++)
            {
                float u = x / (float)cells, v = z / (float)cells;
                b.AddVertex(new Vector3((u - 0.5f) * width, 0, (v - 0.5f) * depth), Vector3.UnitY, new Vector2(u, v));
            }
        }

        // A side of n cells has n + 1 vertices. With 2 cells, row is 3 and the cell at x = 1, z =
        // 1 starts at i = 4, giving triangles 4, 7, 5 and 5, 7, 8.
        int row = cells + 1;
        for (int z = 0; z < cells; z++)
        {
            for (int x = 0; x < cells; x++)
            {
                int i = (z * row) + x;
                b.AddTriangle(i, i + row, i + 1);
                b.AddTriangle(i + 1, i + row, i + row + 1);
            }
        }

        return b.Build("plane");
    }

    public static Mesh CreateSphere(float radius, int slices, int stacks)
    {
        var b = new MeshBuilder();
        for (int s = 0; s <= stacks; s++)
        {
            // phi runs from the top pole (0) to the bottom one (pi), and theta around the Y axis.
            // The last column repeats the first one's place so that u can reach 1 there instead of
            // jumping back to 0.
            float phi = MathF.PI * s / stacks;
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2 * MathF.PI * l / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n * radius, n, new Vector2(l / (float)slices, s / (float)stacks));
            }
        }

        StitchGrid(b, 0, slices, stacks);
        return b.Build("sphere");
    }

    /// <summary>A cylinder, or a cone when the top radius is 0, standing on the Y axis, with caps unless told otherwise.</summary>
    public static Mesh CreateCylinder(float bottomRadius, float topRadius, float height, int slices, string name = "cylinder", bool topCap = true, bool bottomCap = true)
    {
        var b = new MeshBuilder();
        float h = height / 2;
        // Tilts the side normals up by as much as the wall leans in: the unit cone has slope 0.5 /
        // 1 = 0.5, and a straight cylinder 0. The height must not be zero, as it divides here.
        float slope = (bottomRadius - topRadius) / height;
        for (int l = 0; l <= slices; l++)
        {
            float theta = 2 * MathF.PI * l / slices;
            var dir = new Vector3(MathF.Cos(theta), 0, MathF.Sin(theta));
            var n = Vector3.Normalize(new Vector3(dir.X, slope, dir.Z));
            // Top and bottom vertices alternate, so even indices lie on the upper ring and odd
            // ones on the lower; the side loop below steps by two for this reason.
            b.AddVertex((dir * topRadius) + new Vector3(0, h, 0), n, new Vector2(l / (float)slices, 0));
            b.AddVertex((dir * bottomRadius) - new Vector3(0, h, 0), n, new Vector2(l / (float)slices, 1));
        }

        for (int l = 0; l < slices; l++)
        {
            int i = l * 2;
            b.AddTriangle(i, i + 2, i + 1);
            b.AddTriangle(i + 1, i + 2, i + 3);
        }

        if (topCap)
        {
            AddCap(b, h, topRadius, slices, Vector3.UnitY);
        }

        if (bottomCap)
        {
            AddCap(b, -h, bottomRadius, slices, -Vector3.UnitY);
        }

        return b.Build(name);
    }

    /// <summary>A capsule standing on the Y axis: <paramref name="height"/> from tip to tip.</summary>
    public static Mesh CreateCapsule(float radius, float height, int slices, int capStacks)
    {
        var b = new MeshBuilder();
        // Half the straight part: radius 0.5 and height 2 give 0.5. A height below twice the
        // radius gives 0, leaving a sphere that is taller than asked.
        float half = MathF.Max(0, (height / 2) - radius);
        int rows = (capStacks * 2) + 1;
        for (int s = 0; s <= rows; s++)
        {
            // Rows 0..capStacks sweep the top hemisphere, the rest the bottom one, shifted apart by the straight part.
            bool top = s <= capStacks;
            // The equator appears twice, once for each hemisphere, and the band between those rows
            // is the straight wall. With capStacks 6, rows 6 and 7 both have phi at 90 degrees,
            // and row 13 ends at 180. capStacks divides here, so it must be at least 1.
            float phi = top ? MathF.PI / 2 * s / capStacks : MathF.PI / 2 * (1 + ((s - capStacks - 1) / (float)capStacks));
            float offset = top ? half : -half;
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2 * MathF.PI * l / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex((n * radius) + new Vector3(0, offset, 0), n, new Vector2(l / (float)slices, s / (float)rows));
            }
        }

        StitchGrid(b, 0, slices, rows);
        return b.Build("capsule");
    }

    /// <summary>
    /// Expects stacks + 1 rows of slices + 1 vertices, added row by row from the top, beginning at
    /// index first. With 16 slices a row is 17 long, so the cell at s = 1, l = 0 yields 17, 18, 34
    /// and 18, 35, 34.
    /// </summary>
    private static void StitchGrid(MeshBuilder b, int first, int slices, int stacks)
    {
        int row = slices + 1;
        for (int s = 0; s < stacks; s++)
        {
            for (int l = 0; l < slices; l++)
            {
                int i = first + (s * row) + l;
                b.AddTriangle(i, i + 1, i + row);
                b.AddTriangle(i + 1, i + row + 1, i + row);
            }
        }
    }

    /// <summary>
    /// Builds a fan around a centre vertex. The rim is added anew instead of reusing the wall's
    /// ring, since its normals point along the axis and the edge has to stay sharp.
    /// </summary>
    private static void AddCap(MeshBuilder b, float y, float radius, int slices, Vector3 normal)
    {
        // A cone's tip has no disc to close.
        if (radius <= 0)
        {
            return;
        }

        int centre = b.AddVertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int l = 0; l <= slices; l++)
        {
            float theta = 2 * MathF.PI * l / slices;
            var p = new Vector3(MathF.Cos(theta) * radius, y, MathF.Sin(theta) * radius);
            b.AddVertex(p, normal, new Vector2(0.5f + (MathF.Cos(theta) / 2), 0.5f + (MathF.Sin(theta) / 2)));
        }

        for (int l = 0; l < slices; l++)
        {
            // Rising theta turns from +X towards +Z, which is clockwise seen from above, so the
            // upward cap swaps its rim vertices to face +Y.
            if (normal.Y > 0)
            {
                b.AddTriangle(centre, first + l + 1, first + l);
            }
            else
            {
                b.AddTriangle(centre, first + l, first + l + 1);
            }
        }
    }
}
