using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;

namespace BusGame.Engine.Tests.Physics;

/// <summary>Small worlds for physics tests: ground planes, slopes and boxes.</summary>
public static class PhysicsFixture
{
    /// <summary>A flat static box 4 km square whose top is at y = 0, tilted by <paramref name="slopePercent"/> about the X axis (rising along +Z).</summary>
    public static SceneObject Ground(World world, float slopePercent = 0)
    {
        var ground = new SceneObject(world, "ground");
        float angle = MathF.Atan(slopePercent / 100f);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        ground.Transform.Rotation = rotation;
        ground.Transform.Position = Vector3.Transform(new Vector3(0, -1, 0), rotation);
        ground.AddComponent(new BoxCollider { Size = new Vector3(4000, 2, 4000) });
        return ground;
    }

    /// <summary>The ground height at a point of a slope built by <see cref="Ground"/>.</summary>
    public static float SlopeHeight(float z, float slopePercent) => z * slopePercent / 100f;

    public static SceneObject Box(World world, string name, Vector3 position, Vector3 size, bool trigger = false, bool body = false, bool kinematic = false)
    {
        var obj = new SceneObject(world, name);
        obj.Transform.Position = position;
        if (body)
        {
            obj.AddComponent(new RigidBody { IsKinematic = kinematic, Mass = 10 });
        }

        obj.AddComponent(new BoxCollider { Size = size, IsTrigger = trigger });
        return obj;
    }
}
