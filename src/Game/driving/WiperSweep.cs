using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Driving;

/// <summary>
/// Sweeps the bus's wiper arms (children named <see cref="LeftName"/> and <see cref="RightName"/>, pivoted at the
/// blade's base with the blade along local +Y) about their local +Z while the wipers run. Stopped, a blade finishes its
/// stroke and parks where the model put it. A bus without wipers is left alone.
/// </summary>
public sealed class WiperSweep : Behaviour
{
    public const string LeftName = "WiperL";
    public const string RightName = "WiperR";

    /// <summary>Seconds for one stroke across and back.</summary>
    public const float Period = 1.3f;

    /// <summary>Degrees from the parked blade to the far end of its stroke.</summary>
    public const float Sweep = 95f;

    public BusLights? lights;

    private readonly List<(Transform Arm, Quaternion Parked)> _arms = new();
    private float _phase;

    /// <summary>Degrees the blades stand from where they park.</summary>
    public float Angle { get; private set; }

    private float _lookAgain;

    // The arms come with the bus's model, which may be dressed after the bus is built: looked for once a second until found.
    private void FindArms()
    {
        _lookAgain = 1;
        foreach (var name in new[] { LeftName, RightName })
        {
            if (Owner.FindChild(name) is { } arm)
            {
                _arms.Add((arm.Transform, arm.Transform.LocalRotation));
            }
        }
    }

    protected override void OnUpdate()
    {
        if (_arms.Count == 0 && (_lookAgain -= Clock.DeltaTime) <= 0)
        {
            FindArms();
        }

        if (_arms.Count == 0 || lights == null)
        {
            return;
        }

        bool running = lights.WipersOn;
        if (!running && _phase == 0)
        {
            return;
        }

        _phase += Clock.DeltaTime / Period;
        if (_phase >= 1)
        {
            // A stroke ends parked; it only starts another while the wipers still run.
            _phase = running ? _phase % 1 : 0;
        }

        // Up and back once per period, easing at both ends as a wiper motor's crank does.
        Angle = Sweep * (1 - MathF.Cos(_phase * 2 * MathF.PI)) / 2;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, Angle * MathF.PI / 180f);
        foreach (var (arm, parked) in _arms)
        {
            arm.LocalRotation = parked * turn;
        }
    }
}
