using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The curved parts of a bus body that boxes cannot give: a roof with rounded long edges and the rounded tops of the wheel arches.</summary>
public static class BusShapes
{
    private const int ArcSegments = 5;

    /// <summary>
    /// A roof <paramref name="width"/> wide and <paramref name="height"/> tall from y = 0, running the whole
    /// <paramref name="length"/> along Z (centred), its two long top edges rounded by <paramref name="radius"/>.
    /// </summary>
    public static Mesh RoundedRoof(float width, float height, float length, float radius)
    {
        radius = Math.Clamp(radius, 0.01f, MathF.Min(height, width / 2) - 0.001f);
        float hw = width / 2;

        // The cross-section from the left foot over the top to the right foot, with outward normals.
        var profile = new List<(Vector2 P, Vector2 N)> { (new Vector2(hw, 0), Vector2.UnitX) };
        for (int i = 0; i <= ArcSegments; i++)
        {
            float a = MathF.PI / 2 * i / ArcSegments;
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((new Vector2(hw - radius, height - radius) + (n * radius), n));
        }

        for (int i = 0; i <= ArcSegments; i++)
        {
            float a = (MathF.PI / 2) + (MathF.PI / 2 * i / ArcSegments);
            var n = new Vector2(MathF.Cos(a), MathF.Sin(a));
            profile.Add((new Vector2(-hw + radius, height - radius) + (n * radius), n));
        }

        profile.Add((new Vector2(-hw, 0), -Vector2.UnitX));

        var b = new MeshBuilder();
        float front = length / 2, back = -length / 2;
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var (p0, n0) = profile[i];
            var (p1, n1) = profile[i + 1];
            int a0 = b.AddVertex(new Vector3(p0, back), new Vector3(n0, 0), Vector2.Zero);
            int a1 = b.AddVertex(new Vector3(p0, front), new Vector3(n0, 0), Vector2.Zero);
            int b0 = b.AddVertex(new Vector3(p1, back), new Vector3(n1, 0), Vector2.Zero);
            int b1 = b.AddVertex(new Vector3(p1, front), new Vector3(n1, 0), Vector2.Zero);
            b.AddTriangle(a0, b1, a1);
            b.AddTriangle(a0, b0, b1);
        }

        // End caps: the profile is convex, so a fan from the middle of its foot closes it.
        foreach (float z in new[] { front, back })
        {
            var n = new Vector3(0, 0, MathF.Sign(z));
            int centre = b.AddVertex(new Vector3(0, 0, z), n, Vector2.Zero);
            int first = b.VertexCount;
            foreach (var (p, _) in profile)
            {
                b.AddVertex(new Vector3(p, z), n, Vector2.Zero);
            }

            for (int i = 0; i + 1 < profile.Count; i++)
            {
                if (z > 0)
                {
                    b.AddTriangle(centre, first + i, first + i + 1);
                }
                else
                {
                    b.AddTriangle(centre, first + i + 1, first + i);
                }
            }
        }

        return b.Build("bus_roof");
    }

    /// <summary>
    /// The body panel over a wheel arch: the part of the square from y = 0 to <paramref name="radius"/> (and
    /// z = ±radius) that lies outside the arch's circle, centred on the origin, with its face towards
    /// <paramref name="side"/> (+1 for +X) and the arch's underside <paramref name="depth"/> deep into the body.
    /// </summary>
    public static Mesh ArchPanel(float radius, float depth, float side)
    {
        const int segments = 8;
        var b = new MeshBuilder();
        var outward = new Vector3(side, 0, 0);
        float inner = -side * depth;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.PI * i / segments, a1 = MathF.PI * (i + 1) / segments;
            var p0 = new Vector2(MathF.Cos(a0) * radius, MathF.Sin(a0) * radius);
            var p1 = new Vector2(MathF.Cos(a1) * radius, MathF.Sin(a1) * radius);

            // Face: the strip from the arc up to the top line (x of the corner square clamped to its half).
            var q0 = new Vector3(0, radius, p0.X);
            var q1 = new Vector3(0, radius, p1.X);
            var c0 = new Vector3(0, p0.Y, p0.X);
            var c1 = new Vector3(0, p1.Y, p1.X);
            int f0 = b.AddVertex(c0, outward, Vector2.Zero);
            int f1 = b.AddVertex(c1, outward, Vector2.Zero);
            int f2 = b.AddVertex(q1, outward, Vector2.Zero);
            int f3 = b.AddVertex(q0, outward, Vector2.Zero);
            Quad(b, f0, f1, f2, f3, side < 0);

            // Underside: the arch's curved lining, facing the wheel.
            var n = -Vector3.Normalize(new Vector3(0, (p0.Y + p1.Y) / 2, (p0.X + p1.X) / 2));
            int u0 = b.AddVertex(c0, n, Vector2.Zero);
            int u1 = b.AddVertex(c1, n, Vector2.Zero);
            int u2 = b.AddVertex(c1 + new Vector3(inner, 0, 0), n, Vector2.Zero);
            int u3 = b.AddVertex(c0 + new Vector3(inner, 0, 0), n, Vector2.Zero);
            Quad(b, u0, u1, u2, u3, side > 0);
        }

        return b.Build("bus_arch");
    }

    private static void Quad(MeshBuilder b, int i0, int i1, int i2, int i3, bool flip)
    {
        if (flip)
        {
            b.AddTriangle(i0, i2, i1);
            b.AddTriangle(i0, i3, i2);
        }
        else
        {
            b.AddTriangle(i0, i1, i2);
            b.AddTriangle(i0, i2, i3);
        }
    }
}
