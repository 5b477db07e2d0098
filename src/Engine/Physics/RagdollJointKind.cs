namespace BusGame.Engine.Physics;

/// <summary>How a ragdoll body hangs from its parent body.</summary>
public enum RagdollJointKind
{
    /// <summary>The root body of the ragdoll: no parent.</summary>
    None,

    /// <summary>Ball-socket with a cone limit and a twist limit (hips, shoulders, neck).</summary>
    BallSocket,

    /// <summary>Ball-socket that turns about one axis only, within a range (knees, elbows).</summary>
    Hinge,
}
