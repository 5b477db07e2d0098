using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Timing;
using BusGame.Engine.Vehicles;

namespace BusGame.Driving;

/// <summary>
/// The bus's horn, indicators, hazard lights, headlights and wipers, on the keyboard and the gamepad. Indicators
/// blink with a tick and cancel themselves after the turn; hazards blink both sides and outrank them; headlights come
/// on by themselves while it is dark (the L key forces them on or off until the next change of light); the wipers run
/// while it rains (or on their key until the weather changes). Nothing here touches the rules: no coins, no stored keys.
/// </summary>
public sealed class BusLights : Behaviour
{
    /// <summary>Seconds for one on-off blink.</summary>
    public const float BlinkPeriod = 0.7f;

    public VehicleController? vehicle;

    public IDrivingStatus? status;

    public SceneObject?[] leftLamps = Array.Empty<SceneObject?>();

    public SceneObject?[] rightLamps = Array.Empty<SceneObject?>();

    public SceneObject? headlights;

    public AudioSource? horn;

    public AudioSource? tick;

    private readonly IndicatorCancel _cancel = new();
    private IndicatorSide _indicator;
    private bool _hazards;
    private bool? _headlightChoice;
    private bool _wasDark;
    private bool? _wiperChoice;
    private bool _wasRaining;
    private float _blinkClock;
    private bool _lampPhase;
    private bool _padLeft, _padRight, _padHazard, _padLights, _padHorn;

    public IndicatorSide Indicator => _indicator;

    public bool Hazards => _hazards;

    public bool HeadlightsOn { get; private set; }

    public bool WipersOn { get; private set; }

    public bool Honking => horn != null && horn.IsPlaying;

    /// <summary>True while the lamps of that side are lit in the blink.</summary>
    public bool LeftLit { get; private set; }

    public bool RightLit { get; private set; }

    public void Indicate(IndicatorSide side)
    {
        _indicator = _indicator == side ? IndicatorSide.Off : side;
        _cancel.Arm(Heading());
        RestartBlink();
    }

    public void ToggleHazards()
    {
        _hazards = !_hazards;
        RestartBlink();
    }

    public void ToggleHeadlights() => _headlightChoice = !HeadlightsOn;

    /// <summary>Runs the wipers in the dry, or stops them in the rain, until the weather next changes.</summary>
    public void ToggleWipers() => _wiperChoice = !WipersOn;

    public void Honk()
    {
        if (horn != null && !horn.IsPlaying)
        {
            horn.Play();
        }
    }

    protected override void OnUpdate()
    {
        if (vehicle == null || !vehicle.IsPlayerVehicle)
        {
            return;
        }

        if (!Input.GameInputSuspended && Clock.TimeScale > 0)
        {
            ReadDevices();
        }

        if (_cancel.Update(_indicator, Heading(), vehicle.Input.Steer))
        {
            _indicator = IndicatorSide.Off;
        }

        bool dark = status != null && status.IsDark;
        if (dark != _wasDark)
        {
            // Day turning to night (or back) hands the headlights back to the automatic choice.
            _wasDark = dark;
            _headlightChoice = null;
        }

        HeadlightsOn = _headlightChoice ?? dark;
        bool raining = status != null && status.IsRaining;
        if (raining != _wasRaining)
        {
            _wasRaining = raining;
            _wiperChoice = null;
        }

        WipersOn = _wiperChoice ?? raining;
        headlights?.SetActive(HeadlightsOn);
        Blink();
    }

    private void ReadDevices()
    {
        if (KeyBindings.Pressed(InputAction.Horn) || Pad("Gamepad Y", ref _padHorn))
        {
            Honk();
        }

        if (KeyBindings.Pressed(InputAction.IndicatorLeft) || Pad("Gamepad LB", ref _padLeft))
        {
            Indicate(IndicatorSide.Left);
        }

        if (KeyBindings.Pressed(InputAction.IndicatorRight) || Pad("Gamepad RB", ref _padRight))
        {
            Indicate(IndicatorSide.Right);
        }

        if (KeyBindings.Pressed(InputAction.Hazards) || Pad("Gamepad Back", ref _padHazard))
        {
            ToggleHazards();
        }

        if (KeyBindings.Pressed(InputAction.Headlights) || Pad("Gamepad X", ref _padLights))
        {
            ToggleHeadlights();
        }

        if (KeyBindings.Pressed(InputAction.Wipers))
        {
            ToggleWipers();
        }
    }

    /// <summary>A gamepad button's press: down now and not the frame before.</summary>
    private static bool Pad(string axis, ref bool wasDown)
    {
        bool down = Input.GetAxis(axis) > 0.5f;
        bool pressed = down && !wasDown;
        wasDown = down;
        return pressed;
    }

    private void Blink()
    {
        bool left = _hazards || _indicator == IndicatorSide.Left;
        bool right = _hazards || _indicator == IndicatorSide.Right;
        if (left || right)
        {
            _blinkClock += Clock.DeltaTime;
            bool phase = (_blinkClock % BlinkPeriod) < BlinkPeriod / 2;
            if (phase != _lampPhase)
            {
                _lampPhase = phase;
                tick?.Play();
            }
        }

        LeftLit = left && _lampPhase;
        RightLit = right && _lampPhase;
        Show(leftLamps, LeftLit);
        Show(rightLamps, RightLit);
    }

    private void RestartBlink()
    {
        // The first flash comes at once, as a real relay's does.
        _blinkClock = 0;
        _lampPhase = false;
    }

    private static void Show(SceneObject?[] lamps, bool lit)
    {
        for (int i = 0; i < lamps.Length; i++)
        {
            if (lamps[i] is { } lamp && lamp.ActiveSelf != lit)
            {
                lamp.SetActive(lit);
            }
        }
    }

    /// <summary>The bus's heading in degrees, growing as it turns right (the driver's +X is to the left).</summary>
    private float Heading()
    {
        var f = Transform.Forward;
        return MathF.Atan2(-f.X, f.Z) * 180f / MathF.PI;
    }
}
