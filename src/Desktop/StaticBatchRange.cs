using System.Numerics;

namespace BusGame.Desktop;

/// <summary>
/// The members of a <see cref="StaticBatch"/> that lie in one piece of its cell: a run of the merged mesh's indices
/// (and of its vertices) with a world-space bounding sphere, so the window can draw only the pieces in view.
/// </summary>
internal readonly record struct StaticBatchRange(int FirstIndex, int IndexCount, int VertexCount, Vector3 Center, float Radius);
