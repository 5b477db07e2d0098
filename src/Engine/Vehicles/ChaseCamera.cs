using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Physics;
using BusGame.Engine.Timing;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// Follows a vehicle from behind and above, smoothly, after every frame. A ray from the target to the wanted spot
/// pulls the camera in front of any terrain or building in between, so it never looks through a wall, and in front of
/// any <see cref="CameraObstacles"/> sphere (a canopy), so it never sits inside a tree.
/// Only this object's transform moves; the camera component on it does the drawing.
/// </summary>
public sealed class ChaseCamera : Behaviour
{
    /// <summary>What to follow; null follows the active player vehicle.</summary>
    public SceneObject? Target;

    public float Distance = 13f;

    public float Height = 4.5f;

    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 1.2f;

    /// <summary>How quickly the camera closes on its wanted spot (per second; higher is stiffer).</summary>
    public float PositionSmoothing = 5f;

    public float RotationSmoothing = 8f;

    /// <summary>Space kept between the camera and what it would otherwise clip into, in metres.</summary>
    public float ClipMargin = 0.4f;

    /// <summary>Layers the camera refuses to pass through.</summary>
    public int ObstacleMask = ~0;

    private bool _placed;

    /// <summary>True when an obstacle pulled the camera in this frame.</summary>
    public bool IsPulledIn { get; private set; }

    /// <summary>Jumps to the wanted spot at once (after a teleport or a cut).</summary>
    public void Snap() => _placed = false;

    protected override void OnEnabled() => _placed = false;

    protected override void OnLateUpdate()
    {
        var target = Target ?? VehicleManager.ActivePlayerVehicle?.Owner;
        if (target == null || !target.IsActiveInWorld)
        {
            return;
        }

        var tt = target.Transform;
        var forward = tt.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var pivot = tt.Position + new Vector3(0, LookHeight, 0);
        var wanted = tt.Position - (forward * Distance) + new Vector3(0, Height, 0);

        float dt = Clock.DeltaTime;
        var t = Transform;
        var position = _placed ? Vector3.Lerp(t.Position, wanted, 1 - MathF.Exp(-PositionSmoothing * dt)) : wanted;

        // Keep clear of anything between the target and the camera (terrain, buildings), but not the target itself.
        IsPulledIn = false;
        var toCamera = position - pivot;
        float length = toCamera.Length();
        if (length > 1e-3f)
        {
            var physics = World.GetSystem<PhysicsSystem>();
            var ignore = target.GetComponent<RigidBody>();
            float reach = length;
            if (physics.Raycast(pivot, toCamera, length + ClipMargin, out var hit, ObstacleMask, null, ignore))
            {
                reach = hit.Distance - ClipMargin;
                IsPulledIn = true;
            }

            // Nor inside a tree's canopy, which has no collider of its own.
            if (CameraObstacles.FirstHit(pivot, toCamera / length, length + ClipMargin) is { } entry && entry - ClipMargin < reach)
            {
                reach = entry - ClipMargin;
                IsPulledIn = true;
            }

            if (IsPulledIn)
            {
                position = pivot + (toCamera / length * MathF.Max(0.5f, reach));
            }
        }

        var look = Transform.LookRotation(pivot - position, Vector3.UnitY);
        t.Position = position;
        t.Rotation = _placed ? Quaternion.Slerp(t.Rotation, look, 1 - MathF.Exp(-RotationSmoothing * dt)) : look;
        _placed = true;
    }
}
