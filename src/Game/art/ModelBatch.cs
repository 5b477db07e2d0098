using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// The still parts of one model, merged: plain coloured parts into one vertex-coloured mesh, parts with a material of
/// their own (glass, lamps) into one mesh per material. A bus built part by part costs the window a draw call for every
/// box, and the bus moves, so nothing merges it later.
/// </summary>
public sealed class ModelBatch
{
    private static readonly Material Plain = MaterialLibrary.Get(Color.White);
    private readonly OffroadMeshBatch _plain = new();
    private readonly Dictionary<Material, OffroadMeshBatch> _special = new();

    public void Box(Material material, Vector3 position, Vector3 size) => Add(Primitives.Box, material, Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(position));

    /// <summary>A cylinder lying along the local X axis, as <see cref="ModelKit.CylinderX"/> builds it.</summary>
    public void CylinderX(Material material, Vector3 position, float diameter, float length) =>
        Add(Primitives.Cylinder, material, Matrix4x4.CreateScale(diameter, length, diameter) * Matrix4x4.CreateFromQuaternion(ModelKit.LyingOnX) * Matrix4x4.CreateTranslation(position));

    public void Add(Mesh mesh, Material material, Matrix4x4 transform)
    {
        if (IsPlain(material))
        {
            _plain.Add(mesh, transform, material.Color);
            return;
        }

        if (!_special.TryGetValue(material, out var batch))
        {
            batch = new OffroadMeshBatch();
            _special[material] = batch;
        }

        batch.Add(mesh, transform, Color.White);
    }

    /// <summary>Adds the merged meshes as renderers on <paramref name="owner"/>'s children named after it.</summary>
    /// <param name="far">A plainer model whose plain parts stand in for this one's beyond <paramref name="farDistance"/>.</param>
    public void BuildInto(SceneObject owner, string name, ModelBatch? far = null, float farDistance = 0)
    {
        if (_plain.VertexCount > 0)
        {
            var stand = far != null && far._plain.VertexCount > 0 ? far._plain.Build(name + "_far") : null;
            owner.AddComponent(new MeshRenderer { Mesh = _plain.Build(name), Material = Plain, FarMesh = stand, FarDistance = stand != null ? farDistance : 0 });
        }

        int k = 0;
        foreach (var (material, batch) in _special)
        {
            var part = new SceneObject($"{name}_{k++}", owner);
            part.AddComponent(new MeshRenderer { Mesh = batch.Build(part.Name), Material = material });
        }
    }

    private static bool IsPlain(Material m) =>
        m.Texture == null && !m.IsTransparent && !m.Unlit && m.Emissive.R == 0 && m.Emissive.G == 0 && m.Emissive.B == 0;
}
