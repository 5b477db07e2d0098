using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Offroad;

/// <summary>The final-stop camera: circles slowly around the bus and the station while passengers alight.</summary>
public sealed class OffroadOrbitShot : Behaviour
{
    public SceneObject? Target;
    public float Radius = 21f;
    public float Height = 6f;
    public float DegreesPerSecond = 9f;

    /// <summary>How far above the bus's centre the camera aims.</summary>
    public float LookHeight = 4f;

    /// <summary>
    /// Starting angle, measured from the bus's right side (its doors) towards its front. The station stands on the right,
    /// so the shot starts on the left, a little behind, with the station and its fireworks beyond the bus instead of in
    /// front of the lens.
    /// </summary>
    public float StartAngle = 200f;

    /// <summary>
    /// How far round the shot swings before it turns back, in degrees: from the left side to just past straight behind,
    /// so it never comes round over the station's roof.
    /// </summary>
    public float Sweep = 80f;

    private float _angle;
    private float _direction = 1;

    protected override void OnEnabled()
    {
        _angle = StartAngle;
        _direction = 1;
    }

    protected override void OnLateUpdate()
    {
        if (Target == null)
        {
            return;
        }

        _angle += Clock.DeltaTime * DegreesPerSecond * _direction;
        if (_angle > StartAngle + Sweep || _angle < StartAngle)
        {
            _angle = Math.Clamp(_angle, StartAngle, StartAngle + Sweep);
            _direction = -_direction;
        }

        var t = Target.Transform;
        var forward = t.Forward;
        forward.Y = 0;
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(-forward.Z, 0, forward.X);
        float a = _angle * MathF.PI / 180f;
        var offset = (right * MathF.Cos(a) * Radius) + (forward * MathF.Sin(a) * Radius) + new Vector3(0, Height, 0);
        Transform.Position = t.Position + offset;
        // Look a little above the bus, so the fireworks over the station are in the picture too.
        Transform.LookAt(t.Position + new Vector3(0, LookHeight, 0));
    }
}
