using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.City;

/// <summary>Whether a sphere can be seen by a camera: inside its view frustum (widened for any window shape) and nearer than its far plane.</summary>
public static class TrafficView
{
    /// <summary>The widest window the check allows for; wider screens see no more than this.</summary>
    public const float WidestAspect = 2.4f;

    public static bool Sees(Camera camera, Vector3 centre, float radius)
    {
        var v = Vector3.Transform(centre, camera.ViewMatrix);
        float depth = -v.Z;
        if (depth < -radius || depth - radius > camera.Far)
        {
            return false;
        }

        float tanY = MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        float tanX = tanY * WidestAspect;

        // A sphere touches the frustum when its centre lies within the widened side planes.
        return MathF.Abs(v.X) <= (depth * tanX) + (radius * MathF.Sqrt(1 + (tanX * tanX)))
            && MathF.Abs(v.Y) <= (depth * tanY) + (radius * MathF.Sqrt(1 + (tanY * tanY)));
    }
}
