using BusGame.Engine.Animation;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>
/// Adds the curve's value times <see cref="speed"/> to the heading once a frame (not scaled by the frame's length)
/// and keeps the object upright.
/// </summary>
public sealed class Rotator : Behaviour
{
    public Curve? curve;
    public float speed;
    public float time;

    protected override void OnUpdate()
    {
        time += Clock.DeltaTime;
        float a = curve?.Evaluate(time) ?? 0f;
        float heading = Transform.EulerAngles.Y;
        Transform.Rotation = Transform.FromEuler(0f, heading + (a * speed), 0f);
    }
}
