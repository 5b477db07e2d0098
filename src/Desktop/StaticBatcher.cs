using System.Numerics;
using BusGame.Engine.Rendering;
using EngineMesh = BusGame.Engine.Rendering.Mesh;

namespace BusGame.Desktop;

/// <summary>
/// Merges opaque renderers that have not moved into a few <see cref="StaticBatch"/>es, one per look and ground cell.
/// Software GL pays dearly for each draw call, and a level's trees, rocks and fences never move: a few hundred props
/// become a few dozen draws. A renderer whose pose, mesh or material changes leaves its batch at once (the batch is
/// rebuilt that frame) and is drawn on its own until it has been still again for <see cref="StillFrames"/> frames.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>Frames a renderer must stay unchanged before it rejoins a batch, so moving things do not cause rebuilds.</summary>
    public const int StillFrames = 60;

    /// <summary>
    /// Metres per side of a ground cell: large enough for few draws, small enough to cull what is behind the camera.
    /// Software GL pays more for a draw than for the vertices a larger cell brings into view: on the heaviest level
    /// 192 m cells drew 95 batches of 46k vertices against 139 of 40k at 96 m, and the frames were quicker.
    /// </summary>
    public const float CellSize = 192;

    /// <summary>
    /// Metres per side of the pieces a batch is culled by. A cell is drawn in one state set-up, but only its pieces
    /// in view are shaded: from the road most of a cell lies behind the camera or beside the view.
    /// </summary>
    public const float PieceSize = CellSize / 4;

    /// <summary>Bigger meshes (terrain, roads) keep their own parts and culling.</summary>
    public const int MaxMemberVertices = 4096;

    private readonly Action<StaticBatch> _release;
    private readonly Dictionary<MeshRenderer, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Key, StaticBatch> _byKey = new();
    private readonly List<StaticBatch> _batches = new();
    private readonly List<MeshRenderer> _gone = new();

    // The renderers passed last frame in the order they came, with their states: the rendering system's list keeps
    // its order, so most lookups are a comparison instead of a hash of thousands of renderers a frame.
    private MeshRenderer?[] _slotRenderers = Array.Empty<MeshRenderer?>();
    private State?[] _slotStates = Array.Empty<State?>();
    private int _calls;
    private int _frame;
    private int _firstFrame = 1;
    private int _seen;
    private int _batched;
    private int _serial;

    /// <param name="release">Frees the geometry of a batch that a rebuild or a scene change replaces.</param>
    public StaticBatcher(Action<StaticBatch> release) => _release = release;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>Rebuilds since start; a figure for the benchmark, and a check that still scenes do not rebuild.</summary>
    public int Rebuilds { get; private set; }

    public int BatchedRenderers => _batched;

    public void BeginFrame()
    {
        _frame++;
        _seen = 0;
        _calls = 0;
    }

    /// <summary>Whether the renderer is drawn as part of a batch now.</summary>
    public bool IsBatched(MeshRenderer r) => _states.TryGetValue(r, out var s) && s.Batch != null;

    /// <summary>
    /// Looks at a drawable renderer this frame; true when a batch draws it, so the caller must not.
    /// Renderers not passed in a frame (disabled, inactive, destroyed) leave their batches in <see cref="EndFrame"/>.
    /// </summary>
    public bool Absorb(MeshRenderer r)
    {
        var mesh = r.Mesh!;
        var material = r.Material!;
        int slot = _calls++;
        if (slot >= _slotRenderers.Length)
        {
            Array.Resize(ref _slotRenderers, Math.Max(64, slot * 2));
            Array.Resize(ref _slotStates, _slotRenderers.Length);
        }

        State? s = ReferenceEquals(_slotRenderers[slot], r) && _slotStates[slot] is { Forgotten: false } known ? known : null;
        if (s == null && !_states.TryGetValue(r, out s))
        {
            // New renderers may join at once, so a freshly loaded level is batched in its first frame; not those that
            // something may move, which would leave in the next frame and have their whole cell merged again, nor
            // those that come later (a lamp switched on), which first stand still like anything else.
            s = new State { Still = r.Owner.MayMove() || _frame > _firstFrame ? 0 : StillFrames };
            s.Capture(r, mesh, material);
            _states.Add(r, s);
        }
        else if (!s.Matches(r, mesh, material))
        {
            s.Capture(r, mesh, material);
            s.Still = 0;
            if (s.Batch != null)
            {
                Leave(r, s);
                s.Left++;
            }
        }
        else if (s.Still < s.StillNeeded)
        {
            s.Still++;
        }

        _slotRenderers[slot] = r;
        _slotStates[slot] = s;
        s.LastSeen = _frame;
        if (s.Batch == null)
        {
            // One drawn by the main view alone faces that view and is drawn on its own. One with a far stand-in has
            // both in the batch, each in a range of its own distances, but joins only with the scene's first frame: the
            // level's scenery does, while a car that waits at the lights would join, drive off and have its batch
            // merged again.
            if (s.Still < s.StillNeeded || material.IsTransparent || mesh.VertexCount > MaxMemberVertices || mesh.TriangleCount == 0 || r.MainViewOnly
                || (r.FarDistance > 0 && (_frame > _firstFrame || (r.FarMesh is { } far && far.VertexCount > MaxMemberVertices))))
            {
                return false;
            }

            Join(r, s, mesh, material);
        }

        _seen++;
        return true;
    }

    /// <summary>Drops members not seen this frame, then rebuilds every batch whose members changed.</summary>
    public void EndFrame()
    {
        if (_seen != _batched)
        {
            foreach (var batch in _batches)
            {
                foreach (var member in batch.Members)
                {
                    if (_states[member].LastSeen != _frame)
                    {
                        _gone.Add(member);
                    }
                }
            }

            // Their state is kept: a lamp switched off and on again has left its batch and waits longer to rejoin.
            foreach (var r in _gone)
            {
                var s = _states[r];
                Leave(r, s);
                s.Left++;
                s.Still = 0;
            }

            _gone.Clear();
        }

        if ((_frame & 511) == 0)
        {
            // Forget renderers gone for a while and not batched, so destroyed objects are not kept alive; those that
            // keep coming and going are remembered for a minute or so.
            foreach (var (r, s) in _states)
            {
                if (s.Batch == null && _frame - s.LastSeen > (s.Left > 0 ? 4096 : 256))
                {
                    _gone.Add(r);
                }
            }

            foreach (var r in _gone)
            {
                _states[r].Forgotten = true;
                _states.Remove(r);
            }

            _gone.Clear();
        }

        for (int i = _batches.Count - 1; i >= 0; i--)
        {
            var batch = _batches[i];
            if (!batch.Dirty)
            {
                continue;
            }

            Unbuild(batch);
            if (batch.Members.Count == 0)
            {
                _batches.RemoveAt(i);
                foreach (var (key, value) in _byKey)
                {
                    if (value == batch)
                    {
                        _byKey.Remove(key);
                        break;
                    }
                }

                continue;
            }

            batch.Mesh = Merge(batch);
            batch.Center = batch.Mesh.BoundsCenter;
            batch.Radius = batch.Mesh.BoundsRadius;
            batch.Built = true;
            batch.Dirty = false;
            Rebuilds++;
        }
    }

    /// <summary>Drops every batch and every renderer seen (a new scene was loaded): the next frame batches afresh.</summary>
    public void Clear()
    {
        foreach (var batch in _batches)
        {
            Unbuild(batch);
        }

        _batches.Clear();
        _byKey.Clear();
        _states.Clear();
        Array.Clear(_slotRenderers);
        Array.Clear(_slotStates);
        _batched = 0;
        _firstFrame = _frame + 1;
    }

    /// <summary>
    /// The next frame counts as the first as well: a scene loaded at the end of a frame switches on most of what it
    /// shows (the level played) in its own first frame, which comes a frame after the batcher was cleared. What it
    /// switches on then joins as the scenery it is, not as late joiners, and far stand-ins with it.
    /// </summary>
    public void HoldFirstFrame() => _firstFrame = _frame + 1;

    public void Dispose() => Clear();

    private void Unbuild(StaticBatch batch)
    {
        if (batch.Built)
        {
            _release(batch);
        }

        batch.Mesh = null;
        batch.Parts = null;
        batch.Built = false;
    }

    private void Join(MeshRenderer r, State s, EngineMesh mesh, Material material)
    {
        var centre = Vector3.Transform(mesh.BoundsCenter, r.Transform.WorldMatrix);
        // Renderers that join after the scene's first frame go into batches of their own, so that a late joiner (a
        // waiting passenger gone still) merges a few meshes again, not the whole cell of scenery.
        // Those picked by distance (the level's own ground and buildings) keep batches apart from the props that may
        // leave one, so a prop's leaving never merges a whole cell of town again.
        bool late = _frame > _firstFrame;
        var key = new Key(material.Texture, material.Unlit, material.Emissive, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize), late, r.FarDistance > 0);
        if (!_byKey.TryGetValue(key, out var batch))
        {
            batch = new StaticBatch(_serial++, key.Texture, key.Unlit, key.Emissive);
            _byKey.Add(key, batch);
            _batches.Add(batch);
        }

        batch.Members.Add(r);
        batch.Dirty = true;
        s.Batch = batch;
        _batched++;
    }

    private void Leave(MeshRenderer r, State s)
    {
        s.Batch!.Members.Remove(r);
        s.Batch.Dirty = true;
        s.Batch = null;
        _batched--;
    }

    private static EngineMesh Merge(StaticBatch batch)
    {
        // Each member's mesh, and its far stand-in if it has one, goes into a range of its piece, grouped by the
        // distances it is drawn at and by its size, so that each range is one run of indices and vertices that the
        // window draws or leaves out as a whole.
        var entries = new List<MergeEntry>(batch.Members.Count);
        var anchors = new Dictionary<int, (Vector3 Sum, int Count)>();
        int vertices = 0, indices = 0;
        foreach (var r in batch.Members)
        {
            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(r.Mesh!.BoundsCenter, world);
            int px = (int)MathF.Floor(centre.X / PieceSize), pz = (int)MathF.Floor(centre.Z / PieceSize);
            int piece = (pz * 4096) + px;
            float scale = AxisScale.Largest(world);
            float radius = r.Mesh.BoundsRadius * scale;
            int size = SizeClass(radius);
            anchors[piece] = anchors.TryGetValue(piece, out var a) ? (a.Sum + centre, a.Count + 1) : (centre, 1);
            if (r.FarDistance <= 0)
            {
                entries.Add(new MergeEntry(r, r.Mesh, piece, LodKind.Always, 0, size, radius));
            }
            else
            {
                entries.Add(new MergeEntry(r, r.Mesh, piece, LodKind.Near, r.FarDistance, size, radius));
                if (r.FarMesh is { TriangleCount: > 0 } far)
                {
                    entries.Add(new MergeEntry(r, far, piece, LodKind.Far, r.FarDistance, SizeClass(far.BoundsRadius * scale), far.BoundsRadius * scale));
                }
            }
        }

        foreach (var e in entries)
        {
            vertices += e.Mesh.VertexCount;
            indices += e.Mesh.Indices.Length;
        }

        // OrderBy is a stable sort: members of one range keep the order they joined in.
        var ordered = entries.OrderBy(x => x.Piece).ThenBy(x => x.Kind).ThenBy(x => x.FarDistance).ThenByDescending(x => x.Size).ToArray();
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var colors = new Color[vertices];
        var uvs = new Vector2[vertices];
        var triangles = new int[indices];
        var ranges = new List<StaticBatchRange>();
        int v0 = 0, i0 = 0;
        int pieceV = 0, pieceI = 0;
        float detail = 0;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int m = 0; m < ordered.Length; m++)
        {
            var entry = ordered[m];
            var r = entry.Renderer;
            var mesh = entry.Mesh;
            var world = r.Transform.WorldMatrix;
            detail = MathF.Max(detail, entry.Radius);

            // Normals take the inverse transpose, as the shader's normal matrix would; it normalises them anyway.
            var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
            var tint = r.Material!.Color;
            var src = mesh.Vertices;
            var srcNormals = mesh.Normals;
            var srcColors = mesh.Colors;
            var srcUvs = mesh.Uvs;
            for (int i = 0; i < src.Length; i++)
            {
                var p = Vector3.Transform(src[i], world);
                positions[v0 + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var n = Vector3.TransformNormal(srcNormals != null ? srcNormals[i] : Vector3.UnitY, normalMatrix);
                normals[v0 + i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY;
                colors[v0 + i] = Tint(srcColors != null ? srcColors[i] : Color.White, tint);
                uvs[v0 + i] = srcUvs != null ? srcUvs[i] : Vector2.Zero;
            }

            var srcIndices = mesh.Indices;
            for (int i = 0; i < srcIndices.Length; i++)
            {
                triangles[i0 + i] = srcIndices[i] + v0;
            }

            v0 += src.Length;
            i0 += srcIndices.Length;
            if (m == ordered.Length - 1 || !ordered[m + 1].SameRange(entry))
            {
                if (i0 > pieceI)
                {
                    var (sum, count) = anchors[entry.Piece];
                    ranges.Add(new StaticBatchRange(
                        pieceI,
                        i0 - pieceI,
                        v0 - pieceV,
                        (min + max) / 2,
                        Vector3.Distance(min, max) / 2,
                        sum / count,
                        entry.Kind == LodKind.Near ? entry.FarDistance : float.PositiveInfinity,
                        entry.Kind == LodKind.Far ? entry.FarDistance : 0,
                        detail));
                }

                pieceV = v0;
                pieceI = i0;
                detail = 0;
                min = new Vector3(float.MaxValue);
                max = new Vector3(float.MinValue);
            }
        }

        batch.Ranges = ranges.ToArray();
        var merged = new EngineMesh("static batch") { Normals = normals, Colors = colors, Uvs = uvs };
        merged.Vertices = positions;
        merged.Indices = triangles;
        return merged;
    }

    /// <summary>
    /// Members of a piece are grouped by size, twice as large per class, so that a range of small things (stones,
    /// flowers, a waiting passenger) can be left out far away while the road and the trees of that piece stay.
    /// </summary>
    private static int SizeClass(float radius)
    {
        int size = 0;
        for (float limit = 0.25f; size < 6 && radius >= limit; limit *= 2)
        {
            size++;
        }

        return size;
    }

    private static Color Tint(Color a, Color b) => new(Mul(a.R, b.R), Mul(a.G, b.G), Mul(a.B, b.B), Mul(a.A, b.A));

    private static byte Mul(byte a, byte b) => (byte)(((a * b) + 127) / 255);

    private enum LodKind
    {
        Always,
        Near,
        Far,
    }

    private readonly record struct MergeEntry(MeshRenderer Renderer, EngineMesh Mesh, int Piece, LodKind Kind, float FarDistance, int Size, float Radius)
    {
        public bool SameRange(in MergeEntry other) => Piece == other.Piece && Kind == other.Kind && FarDistance == other.FarDistance && Size == other.Size;
    }

    private readonly record struct Key(Picture? Texture, bool Unlit, Color Emissive, int CellX, int CellZ, bool Late, bool ByDistance);

    /// <summary>What a renderer looked like when last seen, and how many frames it has kept that look.</summary>
    private sealed class State
    {
        public int TransformVersion;
        public EngineMesh? Mesh;
        public int MeshVersion;
        public EngineMesh? FarMesh;
        public int FarMeshVersion;
        public float FarDistance;
        public Material? Material;
        public Color Color;
        public Picture? Texture;
        public bool Unlit;
        public bool Transparent;
        public Color Emissive;
        public int Still;

        /// <summary>Times it left a batch by changing (a traffic light's lamp, a passenger who sits, waits and walks on).</summary>
        public int Left;

        /// <summary>
        /// Frames it must keep its look before it joins: twice as long each time it has left, so that something that
        /// keeps changing stops merging its batch again every few seconds and is drawn on its own.
        /// </summary>
        public int StillNeeded => StillFrames << Math.Min(Left, 6);
        public int LastSeen;
        public StaticBatch? Batch;

        /// <summary>Dropped from the batcher's states; a renderer seen again starts afresh.</summary>
        public bool Forgotten;

        public void Capture(MeshRenderer r, EngineMesh mesh, Material material)
        {
            TransformVersion = r.Transform.Version;
            Mesh = mesh;
            MeshVersion = mesh.Version;
            FarMesh = r.FarMesh;
            FarMeshVersion = r.FarMesh?.Version ?? 0;
            FarDistance = r.FarDistance;
            Material = material;
            Color = material.Color;
            Texture = material.Texture;
            Unlit = material.Unlit;
            Transparent = material.IsTransparent;
            Emissive = material.Emissive;
        }

        public bool Matches(MeshRenderer r, EngineMesh mesh, Material material) =>
            TransformVersion == r.Transform.Version && ReferenceEquals(Mesh, mesh) && MeshVersion == mesh.Version
            && ReferenceEquals(FarMesh, r.FarMesh) && FarMeshVersion == (r.FarMesh?.Version ?? 0) && FarDistance == r.FarDistance
            && ReferenceEquals(Material, material) && Color == material.Color && ReferenceEquals(Texture, material.Texture)
            && Unlit == material.Unlit && Transparent == material.IsTransparent && Emissive == material.Emissive;
    }
}
