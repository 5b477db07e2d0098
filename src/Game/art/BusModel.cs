using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Art;

/// <summary>A built bus model and the parts that game code moves or addresses.</summary>
public sealed class BusModel
{
    public required SceneObject Root { get; init; }

    public required BusLook Look { get; init; }

    /// <summary>The door container: its leaves swing open and shut with the door animation.</summary>
    public required SceneObject Doors { get; init; }

    public required SceneObject[] Wheels { get; init; }

    /// <summary>"WiperL" and "WiperR": pivots at the blades' bases, blades along local +Y, sweeping about local +Z.</summary>
    public required SceneObject[] Wipers { get; init; }

    /// <summary>"CabEye": the driver's eye, looking along the bus's +Z.</summary>
    public required SceneObject CabEye { get; init; }

    /// <summary>"MirrorL" (the driver's side, +X) and "MirrorR": the centres of the mirror glasses, their +Z looking back along the bus.</summary>
    public required SceneObject MirrorL { get; init; }

    public required SceneObject MirrorR { get; init; }

    /// <summary>Wheel centres in the bus's frame, front axle first, left (+X) then right (-X).</summary>
    public required Vector3[] WheelPositions { get; init; }

    /// <summary>Where a passenger stands outside the front door, in the bus's frame.</summary>
    public required Vector3 DoorOutside { get; init; }

    /// <summary>Just inside the front door, in the bus's frame.</summary>
    public required Vector3 DoorInside { get; init; }

    /// <summary>Seat positions (hips) of the passengers, in the bus's frame.</summary>
    public required Vector3[] Seats { get; init; }

    /// <summary>Outer size of the body: width, height above the ground, length.</summary>
    public required Vector3 Size { get; init; }

    public float Width => Size.X;

    public float Length => Size.Z;
}
