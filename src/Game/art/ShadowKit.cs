using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Shadows baked into scenery batches for things that never move: a fan of triangles on the ground under a tree or a
/// prop, dark at its centre and fading to the ground's own colour at its rim, drawn opaque with the rest of the batch
/// so it costs no blending and no draw of its own.
/// </summary>
public static class ShadowKit
{
    private const int Sides = 6;

    /// <summary>How far over the ground the fan lies, so the ground's faces never show through it.</summary>
    public const float Lift = 0.07f;

    /// <summary>
    /// A soft dark patch of <paramref name="radius"/> round <paramref name="centre"/> on ground of colour
    /// <paramref name="ground"/>, following <paramref name="heightAt"/> at every corner.
    /// </summary>
    public static void GroundBlob(OffroadMeshBatch b, Vector3 centre, float radius, Color ground, Func<float, float, float> heightAt, float darkness = 0.36f)
    {
        var core = Color.Lerp(ground, Color.Black, darkness);
        Vector3 At(int k)
        {
            float a = (k % Sides) * MathF.PI * 2 / Sides;
            float x = centre.X + (MathF.Cos(a) * radius), z = centre.Z + (MathF.Sin(a) * radius);
            return new Vector3(x, heightAt(x, z) + Lift, z);
        }

        var middle = centre with { Y = heightAt(centre.X, centre.Z) + Lift };
        for (int k = 0; k < Sides; k++)
        {
            b.Triangle(middle, At(k + 1), At(k), core, ground, ground);
        }
    }
}
