using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Vehicles;

/// <summary>One raycast wheel: where its suspension is fixed to the body, its size, and what it does.</summary>
public sealed class Wheel
{
    /// <summary>Top of the suspension travel in the body's local space (left is +X, forward is +Z).</summary>
    public Vector3 LocalPosition;

    public float Radius = 0.55f;

    /// <summary>Travel of the suspension from fully extended to fully compressed, in metres.</summary>
    public float SuspensionLength = 0.5f;

    public bool Steers;

    public bool Driven;

    /// <summary>Optional wheel model, a child of the vehicle: placed on the suspension, steered and spun.</summary>
    public Transform? Model;

    public bool IsGrounded { get; internal set; }

    /// <summary>0 fully extended to <see cref="SuspensionLength"/> fully compressed.</summary>
    public float Compression { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    /// <summary>Steering angle in degrees, positive to the right.</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Rolling angle in degrees, for the model.</summary>
    public float SpinAngle { get; internal set; }

    /// <summary>Load on the tyre this step, in newtons.</summary>
    public float Load { get; internal set; }

    internal float PreviousCompression;

    public Wheel Clone() => new()
    {
        LocalPosition = LocalPosition,
        Radius = Radius,
        SuspensionLength = SuspensionLength,
        Steers = Steers,
        Driven = Driven,
        Model = Model,
    };
}
