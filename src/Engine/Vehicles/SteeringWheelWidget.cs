using System.Numerics;
using BusGame.Engine.Interface;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// An on-screen steering wheel: the player grabs it and turns it by dragging around its centre; let go, it
/// springs back. Its picture is drawn turned by <see cref="Rotation"/>.
/// </summary>
public sealed class SteeringWheelWidget : Image
{
    private bool _held;
    private float _lastAngle;

    /// <summary>Turn from the centre to full lock, in degrees.</summary>
    public float MaxRotation { get; set; } = 180f;

    /// <summary>How fast the wheel returns to the centre when let go, in degrees a second.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>Current turn in degrees, clockwise on screen (a right turn) positive.</summary>
    public float Rotation
    {
        get => Angle;
        set => Angle = value;
    }

    public bool IsHeld => _held;

    /// <summary>-1 full left to 1 full right.</summary>
    public float Steer => MaxRotation > 0 ? Math.Clamp(Rotation / MaxRotation, -1f, 1f) : 0f;

    /// <summary>Follows the pointer for one frame (called once a frame by the vehicle input).</summary>
    internal void Track(float deltaSeconds)
    {
        if (!IsActiveInWorld)
        {
            _held = false;
            return;
        }

        var rect = Rect;
        var pointer = Canvas.ScreenToCanvas(Input.PointerPosition);
        if (Input.PointerDown && rect.Contains(pointer))
        {
            _held = true;
            _lastAngle = AngleOf(pointer, rect.Center);
        }
        else if (!Input.PointerHeld)
        {
            _held = false;
        }

        if (_held)
        {
            float angle = AngleOf(pointer, rect.Center);
            float delta = angle - _lastAngle;
            if (delta > 180f)
            {
                delta -= 360f;
            }
            else if (delta < -180f)
            {
                delta += 360f;
            }

            _lastAngle = angle;
            Rotation = Math.Clamp(Rotation + delta, -MaxRotation, MaxRotation);
        }
        else
        {
            float step = ReturnSpeed * deltaSeconds;
            Rotation = MathF.Abs(Rotation) <= step ? 0 : Rotation - MathF.CopySign(step, Rotation);
        }
    }

    protected internal override void BecameActive()
    {
        if (!OnScreenDriveControls.Wheels.Contains(this))
        {
            OnScreenDriveControls.Wheels.Add(this);
        }
    }

    protected internal override void BecameInactive()
    {
        _held = false;
        OnScreenDriveControls.Wheels.Remove(this);
    }

    // Screen y runs down, so a growing angle is a clockwise drag.
    private static float AngleOf(Vector2 point, Vector2 center) => MathF.Atan2(point.Y - center.Y, point.X - center.X) * (180f / MathF.PI);
}
