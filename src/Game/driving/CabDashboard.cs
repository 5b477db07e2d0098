using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Engine.Interface;
using BusGame.Engine.Vehicles;

namespace BusGame.Driving;

/// <summary>
/// Shows the cab view's overlay (the two mirrors and the dashboard strip) while the driving rig is live in the cab
/// view, and keeps the strip's speed, gear, fuel and doors up to date. Texts change only when what they show does.
/// </summary>
public sealed class CabDashboard : Behaviour
{
    public DrivingCamera? rig;

    public SceneObject? overlay;

    /// <summary>The cab's frame round the windscreen, shown with the overlay.</summary>
    public SceneObject? frame;

    public TextLabel? speed;

    public TextLabel? gear;

    public TextLabel? fuel;

    public TextLabel? doors;

    public IDrivingStatus? status;

    private int _shownSpeed = -1;
    private string _shownGear = string.Empty;
    private int _shownFuel = -1;
    private int _shownDoors = -1;

    public bool Showing => overlay != null && overlay.ActiveSelf;

    protected override void OnLateUpdate()
    {
        bool show = rig != null && rig.CabLive;
        if (frame != null && frame.ActiveSelf != show)
        {
            frame.SetActive(show);
        }

        if (overlay != null && overlay.ActiveSelf != show)
        {
            overlay.SetActive(show);
        }

        if (!show)
        {
            return;
        }

        var vehicle = VehicleManager.ActivePlayerVehicle;
        int shown = GameSettings.Current.Player.SpeedNumber(vehicle != null ? vehicle.SpeedKmh : 0);
        if (shown != _shownSpeed && speed != null)
        {
            _shownSpeed = shown;
            speed.Text = shown.ToString(CultureInfo.InvariantCulture) + " " + GameSettings.Current.Player.UnitName;
        }

        string g = vehicle is { EngineRunning: true } ? vehicle.GearLabel : "N";
        if (g != _shownGear && gear != null)
        {
            _shownGear = g;
            gear.Text = g;
        }

        int percent = status != null ? (int)MathF.Round(status.FuelLevel * 100) : -1;
        if (percent != _shownFuel && fuel != null)
        {
            _shownFuel = percent;
            fuel.Text = percent < 0 ? string.Empty : "FUEL " + percent.ToString(CultureInfo.InvariantCulture) + " %";
        }

        int open = status == null ? -1 : status.DoorsOpen ? 1 : 0;
        if (open != _shownDoors && doors != null)
        {
            _shownDoors = open;
            doors.Text = open < 0 ? string.Empty : open == 1 ? "DOORS OPEN" : "DOORS CLOSED";
        }
    }
}
