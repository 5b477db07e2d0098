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
    /// Starting angle, measured from the bus's right side (its doors). The station stands on that side, so the shot
    /// starts ahead on the left and keeps the station and its fireworks behind the bus instead of in front of the lens.
    /// </summary>
    public float StartAngle = 215f;

    private float _angle;

    protected override void OnEnabled() => _angle = StartAngle;

    protected override void OnLateUpdate()
    {
        if (Target == null)
        {
            return;
        }

        _angle += Clock.DeltaTime * DegreesPerSecond;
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
