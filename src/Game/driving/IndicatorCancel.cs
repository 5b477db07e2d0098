namespace BusGame.Driving;

/// <summary>
/// When an indicator has done its job: like a steering column's cam, it lets go once the bus has turned far enough
/// the indicated way and the wheel comes back towards straight. A lane change's small swerve never turns far enough,
/// and turning the other way does not count.
/// </summary>
public sealed class IndicatorCancel
{
    /// <summary>Degrees of heading the bus must turn the indicated way before the indicator may cancel.</summary>
    public const float TurnDegrees = 35f;

    /// <summary>Steering (of -1..1) within which the wheel counts as back towards straight.</summary>
    public const float StraightSteer = 0.2f;

    private float _lastHeading;
    private float _turned;

    /// <summary>Starts watching from the bus's heading now (degrees, clockwise seen from above).</summary>
    public void Arm(float headingDegrees)
    {
        _lastHeading = headingDegrees;
        _turned = 0;
    }

    /// <summary>Degrees turned the indicated way since <see cref="Arm"/>, net of any turning back.</summary>
    public float Turned => _turned;

    /// <summary>Takes this frame's heading and steering; true when the indicator should switch itself off.</summary>
    public bool Update(IndicatorSide side, float headingDegrees, float steer)
    {
        float step = headingDegrees - _lastHeading;
        step -= 360f * MathF.Round(step / 360f);
        _lastHeading = headingDegrees;
        if (side == IndicatorSide.Off)
        {
            return false;
        }

        // Clockwise is a right turn.
        _turned = MathF.Max(0, _turned + (side == IndicatorSide.Right ? step : -step));
        return _turned >= TurnDegrees && MathF.Abs(steer) <= StraightSteer;
    }
}
