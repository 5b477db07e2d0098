using System.Numerics;

namespace BusGame.Desktop;

/// <summary>
/// The members of a <see cref="StaticBatch"/> that lie in one piece of its cell and are drawn at the same distances:
/// a run of the merged mesh's indices (and of its vertices) with a world-space bounding sphere, so the window can draw
/// only the pieces in view, near or far enough and not too small to see.
/// </summary>
/// <param name="Anchor">Where the distance that picks near or far geometry is measured from: the same point for a
/// piece's near and far ranges, so exactly one of them is drawn.</param>
/// <param name="NearerThan">Drawn only while <paramref name="Anchor"/> is nearer than this (a member's near mesh, or one that is not drawn far away); infinity otherwise.</param>
/// <param name="FartherThan">Drawn only beyond this distance (a member's far stand-in); 0 otherwise.</param>
/// <param name="DetailRadius">The largest member's bounding radius: the range is too small to see once that member is.</param>
internal readonly record struct StaticBatchRange(
    int FirstIndex,
    int IndexCount,
    int VertexCount,
    Vector3 Center,
    float Radius,
    Vector3 Anchor = default,
    float NearerThan = float.PositiveInfinity,
    float FartherThan = 0,
    float DetailRadius = float.PositiveInfinity)
{
    /// <summary>
    /// Whether the range is drawn from <paramref name="eye"/>: within its distances (scaled by the player's draw
    /// distance), and its largest member at least <paramref name="smallestPixels"/> wide where the range comes nearest.
    /// </summary>
    public bool DrawnFrom(Vector3 eye, float drawDistanceScale, float smallestPixels, float pixelsPerUnit)
    {
        if (NearerThan < float.PositiveInfinity || FartherThan > 0)
        {
            float d = Vector3.DistanceSquared(eye, Anchor);
            float near = NearerThan * drawDistanceScale, far = FartherThan * drawDistanceScale;
            if (d > near * near || d <= far * far)
            {
                return false;
            }
        }

        if (smallestPixels <= 0 || DetailRadius == float.PositiveInfinity)
        {
            return true;
        }

        float nearest = Vector3.Distance(eye, Center) - Radius;
        return nearest <= 0 || 2 * DetailRadius * pixelsPerUnit >= smallestPixels * nearest;
    }
}
