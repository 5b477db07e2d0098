using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Shadows baked into scenery batches for things that never move: a dark disc on the ground under a tree or a prop,
/// ringed by a paler band, drawn opaque with the rest of the batch so it costs no blending and no draw of its own.
/// </summary>
public static class ShadowKit
{
    private const int Sides = 5;

    /// <summary>How far over the ground the disc lies, so the ground's faces never show through it.</summary>
    public const float Lift = 0.07f;

    /// <summary>
    /// A soft-edged dark patch of <paramref name="radius"/> round <paramref name="centre"/> on ground of colour
    /// <paramref name="ground"/>, following <paramref name="heightAt"/> at every corner.
    /// </summary>
    public static void GroundBlob(OffroadMeshBatch b, Vector3 centre, float radius, Color ground, Func<float, float, float> heightAt, float darkness = 0.32f)
    {
        var core = Color.Lerp(ground, Color.Black, darkness);
        var rim = Color.Lerp(ground, Color.Black, darkness * 0.45f);
        Vector3 At(float r, int k)
        {
            float a = (k % Sides) * MathF.PI * 2 / Sides;
            float x = centre.X + (MathF.Cos(a) * r), z = centre.Z + (MathF.Sin(a) * r);
            return new Vector3(x, heightAt(x, z) + Lift, z);
        }

        var middle = centre with { Y = heightAt(centre.X, centre.Z) + Lift };
        for (int k = 0; k < Sides; k++)
        {
            var i0 = At(radius * 0.6f, k);
            var i1 = At(radius * 0.6f, k + 1);
            var o0 = At(radius, k);
            var o1 = At(radius, k + 1);
            b.Triangle(middle, i1, i0, core);
            b.Triangle(i0, i1, o1, rim);
            b.Triangle(i0, o1, o0, rim);
        }
    }
}
