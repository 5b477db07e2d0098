using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Engine.Vehicles;

/// <summary>
/// The driving overlay's display: the speed and gear of the player's vehicle, and the on-screen controls of the
/// chosen controller mode. <see cref="ControllerButtons"/> holds every on-screen driving control; the game shows and
/// hides it on its own (instructions, stops), while the dashboard picks the wheel or the buttons inside it.
/// </summary>
public sealed class Dashboard : Behaviour
{
    /// <summary>The object holding the on-screen driving controls.</summary>
    public SceneObject? ControllerButtons;

    /// <summary>Shown in <see cref="MobileControllerMode.SteeringWheel"/> mode (wheel and pedals).</summary>
    public SceneObject? SteeringWheelControls;

    /// <summary>Shown in <see cref="MobileControllerMode.TouchButtons"/> mode (left, right, accelerate, brake).</summary>
    public SceneObject? TouchButtonControls;

    public TextLabel? SpeedLabel;

    public TextLabel? GearLabel;

    /// <summary>The vehicle shown; null follows the active player vehicle.</summary>
    public VehicleController? Vehicle;

    private MobileControllerMode? _appliedMode;
    private Action<VehicleController>? _onEngineStarted;

    /// <summary>True shows the speed label in mph (the player's choice of units); <see cref="SpeedKmh"/> stays in km/h.</summary>
    public bool ShowMiles { get; set; }

    /// <summary>Speed for display, in whole km/h.</summary>
    public int SpeedKmh { get; private set; }

    public string Gear { get; private set; } = "N";

    public MobileControllerMode Mode => VehicleSettings.Shared.MobileController;

    /// <summary>Shows the controls of the current controller mode.</summary>
    public void ApplyControllerMode()
    {
        var mode = VehicleSettings.Shared.MobileController;
        SteeringWheelControls?.SetActive(mode == MobileControllerMode.SteeringWheel);
        TouchButtonControls?.SetActive(mode == MobileControllerMode.TouchButtons);
        _appliedMode = mode;
    }

    protected override void OnEnabled()
    {
        _onEngineStarted ??= _ => ApplyControllerMode();
        VehicleManager.EngineStarted += _onEngineStarted;
        ApplyControllerMode();
        Refresh();
    }

    protected override void OnDisabled()
    {
        if (_onEngineStarted != null)
        {
            VehicleManager.EngineStarted -= _onEngineStarted;
        }
    }

    protected override void OnUpdate()
    {
        if (_appliedMode != VehicleSettings.Shared.MobileController)
        {
            ApplyControllerMode();
        }

        Refresh();
    }

    protected internal override void Copied() => _onEngineStarted = null;

    private void Refresh()
    {
        var vehicle = Vehicle ?? VehicleManager.ActivePlayerVehicle;
        if (vehicle == null || !vehicle.IsActiveInWorld)
        {
            SpeedKmh = 0;
            Gear = "N";
        }
        else
        {
            SpeedKmh = (int)MathF.Round(vehicle.SpeedKmh);
            Gear = vehicle.EngineRunning ? vehicle.GearLabel : "N";
        }

        if (SpeedLabel != null)
        {
            SpeedLabel.Text = SpeedText(ShowMiles ? (int)MathF.Round(SpeedKmh / 1.609344f) : SpeedKmh);
        }

        if (GearLabel != null)
        {
            GearLabel.Text = Gear;
        }
    }

    // Cached strings: the label is rewritten every frame and should not allocate.
    private static readonly string[] SpeedTexts = Enumerable.Range(0, 301).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string SpeedText(int kmh) => kmh >= 0 && kmh < SpeedTexts.Length ? SpeedTexts[kmh] : kmh.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
