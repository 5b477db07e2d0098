using System.Numerics;

namespace BusGame.Desktop;

/// <summary>How much a world matrix stretches along its most and least stretched axis: a bounding sphere's radius times these.</summary>
internal static class AxisScale
{
    public static float Largest(in Matrix4x4 m) => MathF.Max(Row1(m), MathF.Max(Row2(m), Row3(m)));

    public static float Smallest(in Matrix4x4 m) => MathF.Min(Row1(m), MathF.Min(Row2(m), Row3(m)));

    private static float Row1(in Matrix4x4 m) => new Vector3(m.M11, m.M12, m.M13).Length();

    private static float Row2(in Matrix4x4 m) => new Vector3(m.M21, m.M22, m.M23).Length();

    private static float Row3(in Matrix4x4 m) => new Vector3(m.M31, m.M32, m.M33).Length();
}
