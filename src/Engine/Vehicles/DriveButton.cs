using BusGame.Engine.Interface;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// An on-screen pedal or arrow: it acts while the pointer holds it down (not on a click), so the player can keep
/// the accelerator or a steering arrow pressed.
/// </summary>
public sealed class DriveButton : Image
{
    public DriveAction Action { get; set; }

    /// <summary>True while the pointer is held on the button (or <see cref="HeldByCode"/> is set).</summary>
    public bool IsHeld => IsActiveInWorld && (HeldByCode || (Input.PointerHeld && Rect.Contains(Canvas.ScreenToCanvas(Input.PointerPosition))));

    /// <summary>Holds the button as a finger would (tests, demos).</summary>
    public bool HeldByCode { get; set; }

    protected internal override void BecameActive()
    {
        if (!OnScreenDriveControls.Buttons.Contains(this))
        {
            OnScreenDriveControls.Buttons.Add(this);
        }
    }

    protected internal override void BecameInactive() => OnScreenDriveControls.Buttons.Remove(this);
}
