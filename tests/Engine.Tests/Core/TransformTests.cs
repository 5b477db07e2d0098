using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Tests.Core;

public class TransformTests
{
    [Fact]
    public void World_pose_follows_the_parent_and_setting_it_back_solves_the_local_pose()
    {
        using var host = new HeadlessHost();
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Transform.FromEuler(0, 90, 0);
        var child = new SceneObject("child", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);

        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 5, 0);
        AssertNear(new Vector3(0, 5, 0), child.Transform.LocalPosition);

        parent.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 5, 0), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(350, 200, 90)]
    [InlineData(0, 270, 0)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("o");
        obj.Transform.EulerAngles = new Vector3(x, y, z);
        var back = obj.Transform.EulerAngles;
        var again = Transform.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(again, obj.Transform.Rotation)) > 0.9999f, $"{back} is not {x},{y},{z}");
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("eye");
        obj.Transform.Position = new Vector3(0, 2, 0);
        obj.Transform.LookAt(new Vector3(5, 2, 5));
        AssertNear(Vector3.Normalize(new Vector3(1, 0, 1)), obj.Transform.Forward);
        AssertNear(Vector3.UnitY, obj.Transform.Up);
        Assert.Equal(45f, obj.Transform.EulerAngles.Y, 2);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
