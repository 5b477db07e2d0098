using System.Numerics;
using BusGame.Engine.Rendering;

namespace BusGame.Desktop;

/// <summary>
/// Renderers that stand still, share a look (texture, unlit, emissive) and lie in one cell of the ground, merged into
/// one world-space mesh so that they cost one draw call. Each member's material colour is baked into its vertex colours.
/// </summary>
internal sealed class StaticBatch
{
    public StaticBatch(int serial, Picture? texture, bool unlit, Color emissive)
    {
        Serial = serial;
        Material = new Material(Color.White, "static batch") { Texture = texture, Unlit = unlit, Emissive = emissive };
    }

    /// <summary>Stable for the batch's life, so draw sorting does not depend on the merged mesh object.</summary>
    public int Serial { get; }

    /// <summary>White, with the shared texture, unlit flag and emissive colour of the members.</summary>
    public Material Material { get; }

    /// <summary>
    /// The merged geometry in world space; null until built, when the batch is empty, and once the window has uploaded
    /// it: drawing needs only <see cref="Parts"/>, and a level's batches would otherwise keep a second copy of all its
    /// scenery on the managed heap.
    /// </summary>
    public Mesh? Mesh { get; set; }

    /// <summary>Whether the batch has geometry (merged, or uploaded) that a rebuild or a scene change must free.</summary>
    public bool Built { get; set; }

    /// <summary>The uploaded geometry, owned by the batch; null until the window uploads <see cref="Mesh"/>.</summary>
    public GpuPart[]? Parts { get; set; }

    /// <summary>World-space bounds of the merged geometry, kept for culling after <see cref="Mesh"/> is dropped.</summary>
    public Vector3 Center { get; set; }

    public float Radius { get; set; }

    public List<MeshRenderer> Members { get; } = new();

    /// <summary>The merged mesh's pieces, one per <see cref="StaticBatcher.PieceSize"/> square, in index order.</summary>
    public StaticBatchRange[] Ranges { get; set; } = Array.Empty<StaticBatchRange>();

    public bool Dirty { get; set; } = true;
}
