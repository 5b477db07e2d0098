using System.Numerics;

namespace BusGame.Engine.Physics;

/// <summary>
/// One joint of a ragdoll, in the rest pose and in the ragdoll object's own space. The joint sits at the origin of
/// the child's bone. <see cref="Axis"/> is the limb's direction away from the joint for a ball-socket (the cone's
/// axis and the twist axis), or the turning axis for a hinge, whose angles count positive by the right-hand rule.
/// </summary>
public readonly record struct RagdollJoint(RagdollJointKind Kind, int Parent, Vector3 Axis, float ConeDegrees = 0, float TwistDegrees = 0, float MinDegrees = 0, float MaxDegrees = 0)
{
    public static RagdollJoint Root => new(RagdollJointKind.None, -1, Vector3.UnitY);

    public static RagdollJoint Ball(int parent, Vector3 limbDirection, float coneDegrees, float twistDegrees) =>
        new(RagdollJointKind.BallSocket, parent, limbDirection, coneDegrees, twistDegrees);

    public static RagdollJoint Hinge(int parent, Vector3 axis, float minDegrees, float maxDegrees) =>
        new(RagdollJointKind.Hinge, parent, axis, MinDegrees: minDegrees, MaxDegrees: maxDegrees);
}
