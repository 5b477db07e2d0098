using System.Numerics;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Rendering;

namespace BusGame.City;

/// <summary>
/// One pooled car of the traffic: its size and looks (set by the scene builder), where it is on the lane graph and
/// how fast it goes (driven by <see cref="TrafficSystem"/>), and its lamps. While it drives its body is moved by
/// code and only reports contacts; a hit from a moving body hands it to physics.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public float Length = 4.2f;
    public float Width = 1.8f;

    /// <summary>Fastest it likes to go, m/s, and how briskly it pulls away, m/s².</summary>
    public float TopSpeed = 16f;
    public float Acceleration = 1.8f;

    /// <summary>Painted variants of the body; one is picked at each spawn.</summary>
    public Mesh[] Paints = Array.Empty<Mesh>();
    public MeshRenderer? Body;
    public MeshRenderer? BrakeLamps;
    public MeshRenderer? LeftIndicator;
    public MeshRenderer? RightIndicator;
    public MeshRenderer? HeadLamps;
    public MeshRenderer? Beams;
    public RigidBody? Physics;

    /// <summary>Sounded when the bus has stood in the car's way for a while.</summary>
    public AudioSource? Horn;

    /// <summary>Set when the car took a hit; the system reads and clears it.</summary>
    internal bool HitPending;

    public TrafficCarState State { get; internal set; }

    public TrafficLane? Lane { get; internal set; }

    /// <summary>Distance of the car's centre along <see cref="Lane"/>.</summary>
    public float S { get; internal set; }

    public float Speed { get; internal set; }

    /// <summary>Where it goes after <see cref="Lane"/>: the connector it chose, or the connector's street lane.</summary>
    public TrafficLane? NextLane { get; internal set; }

    /// <summary>The connector it has committed to enter; crossing traffic waits for it.</summary>
    public TrafficLane? Claimed { get; internal set; }

    /// <summary>The connector claimed before <see cref="Claimed"/>, kept until the car's tail is out of it (short lanes, as round a roundabout, bring the next claim first).</summary>
    internal TrafficLane? Leaving;

    /// <summary>Seconds it has stood still (driving) or lain after a hit.</summary>
    public float StillSeconds { get; internal set; }

    /// <summary>Why it is braking hardest this frame, for the horn and for tests.</summary>
    public TrafficHold Hold { get; internal set; }

    internal float SpeedFactor = 1f;
    internal float LastAcceleration;
    internal float Age;
    internal float BlockedSeconds;

    // Where on its lanes it was last posed, and its transform's version then.
    internal TrafficLane? PosedLane;
    internal TrafficLane? PosedNext;
    internal float PosedS = float.NaN;
    internal int PosedVersion;

    public Vector3 Position => Transform.Position;

    public Vector3 Forward => Transform.Forward;

    protected override void OnCollisionEntered(Collision collision)
    {
        // Only something moved by physics and moving knocks it: the bus or a car already hit. Kinematic neighbours
        // never touch, and a bus at rest against a car that drives on is no hit.
        if (State == TrafficCarState.Driving && collision.RelativeVelocity.LengthSquared() > 0.25f
            && collision.Other.GetComponentInParent<RigidBody>() is { IsKinematic: false })
        {
            HitPending = true;
        }
    }
}
