using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>Builds low-poly models out of shared primitives: each part is a child object with a scaled unit mesh.</summary>
public static class ModelKit
{
    public static SceneObject Part(SceneObject parent, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale, Quaternion? rotation = null)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        if (rotation is { } r)
        {
            obj.Transform.LocalRotation = r;
        }

        obj.AddComponent(new MeshRenderer { Mesh = mesh, Material = material });
        return obj;
    }

    public static SceneObject Box(SceneObject parent, string name, Color color, Vector3 position, Vector3 size) =>
        Part(parent, name, Primitives.Box, MaterialLibrary.Get(color), position, size);

    public static SceneObject Box(SceneObject parent, string name, Material material, Vector3 position, Vector3 size) =>
        Part(parent, name, Primitives.Box, material, position, size);

    /// <summary>Turns a cylinder standing on the Y axis to lie along the X axis.</summary>
    public static readonly Quaternion LyingOnX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);

    /// <summary>A cylinder lying along the local X axis (wheels, logs, pipes).</summary>
    public static SceneObject CylinderX(SceneObject parent, string name, Material material, Vector3 position, float diameter, float length) =>
        Part(parent, name, Primitives.Cylinder, material, position, new Vector3(diameter, length, diameter), LyingOnX);

    public static SceneObject Group(SceneObject parent, string name, Vector3 position)
    {
        var obj = new SceneObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }
}
