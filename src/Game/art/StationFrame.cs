using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Places the parts of one building in its own frame (X along the road, +Z towards it, Y up from its ground point)
/// into a scenery batch.
/// </summary>
public readonly struct StationFrame
{
    private readonly OffroadMeshBatch _batch;
    private readonly Matrix4x4 _place;

    public StationFrame(OffroadMeshBatch batch, Vector3 ground, float yaw)
    {
        _batch = batch;
        _place = Matrix4x4.CreateRotationY(yaw * MathF.PI / 180f) * Matrix4x4.CreateTranslation(ground);
    }

    /// <summary>A box of <paramref name="size"/> centred at <paramref name="local"/>, tilted <paramref name="pitch"/> degrees about X (a roof's slope) and <paramref name="roll"/> about Z.</summary>
    public void Box(Vector3 local, Vector3 size, Color c, float pitch = 0, float roll = 0) => Add(Primitives.Box, local, size, c, pitch, roll);

    /// <summary>An upright cylinder (<paramref name="size"/>: diameter, height, diameter); pitch 90 lays it along Z, roll 90 along X.</summary>
    public void Cylinder(Vector3 local, Vector3 size, Color c, float pitch = 0, float roll = 0) => Add(PropKit.Cylinder, local, size, c, pitch, roll);

    public void Cone(Vector3 local, Vector3 size, Color c) => Add(PropKit.Cone, local, size, c, 0, 0);

    public void Sphere(Vector3 local, Vector3 size, Color c) => Add(PropKit.Sphere, local, size, c, 0, 0);

    /// <summary>A pitched roof with its ridge along X at <paramref name="ridge"/>: two slabs of <paramref name="slope"/> length falling at <paramref name="angle"/> degrees.</summary>
    public void PitchedRoof(Vector3 ridge, float length, float slope, float thickness, float angle, Color c)
    {
        float a = angle * MathF.PI / 180f;
        var half = new Vector3(0, -MathF.Sin(a) * slope / 2, MathF.Cos(a) * slope / 2);
        Box(ridge + half, new Vector3(length, thickness, slope), c, angle);
        Box(ridge + (half with { Z = -half.Z }), new Vector3(length, thickness, slope), TerrainRoad.Shade(c, -10), -angle);
    }

    private void Add(Mesh mesh, Vector3 local, Vector3 size, Color c, float pitch, float roll)
    {
        var tilt = Matrix4x4.CreateRotationX(pitch * MathF.PI / 180f) * Matrix4x4.CreateRotationZ(roll * MathF.PI / 180f);
        _batch.Add(mesh, Matrix4x4.CreateScale(size) * tilt * Matrix4x4.CreateTranslation(local) * _place, c);
    }
}
