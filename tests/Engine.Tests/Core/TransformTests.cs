/*
 * Tests the pose arithmetic of Transform: parent and child conversion, Euler angles, LookAt and
 * the Version counter. Forward is +Z and up is +Y when unrotated, and a positive yaw of 90 degrees
 * turns forward to +X. Positions and directions that pass through a rotation are compared with a
 * small tolerance, while poses without rotation are compared exactly. Version is treated as a
 * stamp that users can compare to notice a changed world pose.
 */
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

        // The local offset of 2 along Z is turned to +X by the parent's yaw, then added to 10.
        AssertNear(new Vector3(12, 0, 0), child.Transform.Position);
        AssertNear(Vector3.UnitX, child.Transform.Forward);

        child.Transform.Position = new Vector3(10, 5, 0);
        // Taking away the parent's (10, 0, 0) leaves (0, 5, 0), and a yaw does not alter a vector
        // along Y.
        AssertNear(new Vector3(0, 5, 0), child.Transform.LocalPosition);

        // Moving the parent keeps the child's local pose, so its world position moves along.
        parent.Transform.Position = new Vector3(0, 0, 0);
        AssertNear(new Vector3(0, 5, 0), child.Transform.Position);
    }

    /// <summary>
    /// Compares rotations and not the three numbers, because different angles can describe one
    /// rotation, such as 350 and -10 degrees. The absolute value is needed as q and -q are the same
    /// rotation; a dot product above 0.9999 allows about 1.6 degrees.
    /// </summary>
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
        // The target lies 5 along X and 5 along Z at the same height, which is a yaw of 45 degrees
        // with no tilt.
        Assert.Equal(45f, obj.Transform.EulerAngles.Y, 2);
    }

    [Fact]
    public void Version_moves_on_for_every_change_to_the_pose_or_an_ancestor_and_never_back()
    {
        using var host = new HeadlessHost();
        var busy = new SceneObject("busy");
        // Fifty moves give this object a long change history, so that moving its child under the
        // barely changed quiet object is a hard case for the counter.
        for (int i = 0; i < 50; i++)
        {
            busy.Transform.Position = new Vector3(i, 0, 0);
        }

        var quiet = new SceneObject("quiet");
        var child = new SceneObject("child", busy);
        var grandchild = new SceneObject("grandchild", child);
        var seen = new HashSet<int> { grandchild.Transform.Version };

        void Changed(string what)
        {
            // HashSet.Add returns false for a value already present, so a repeat of any earlier
            // version fails, not just of the last one.
            Assert.True(seen.Add(grandchild.Transform.Version), $"the version after {what} was seen before");
        }

        busy.Transform.Position = new Vector3(0, 1, 0);
        Changed("moving the grandparent");
        _ = grandchild.Transform.Position; // a clean chain must still notice the next change
        busy.Transform.Rotation = Transform.FromEuler(0, 30, 0);
        Changed("turning the grandparent");
        child.Transform.LocalScale = new Vector3(2);
        Changed("scaling the parent");

        // Under a parent with far fewer changes, the sum must still not fall back to an old value.
        child.SetParent(quiet, keepWorldPose: false);
        Changed("changing the parent");
        // Without keepWorldPose the child keeps its local position, which was never set, so it
        // lands on the new parent.
        Assert.Equal(quiet.Transform.Position + new Vector3(0, 0, 0), child.Transform.Position);
        quiet.Transform.Position = new Vector3(5, 0, 0);
        Changed("moving the new parent");
        Assert.Equal(new Vector3(5, 0, 0), grandchild.Transform.Position);

        int before = grandchild.Transform.Version;
        // The old grandparent is no longer an ancestor, so its changes must leave the version
        // alone.
        busy.Transform.Position = new Vector3(9, 9, 9);
        Assert.Equal(before, grandchild.Transform.Version);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
