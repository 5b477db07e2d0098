using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Menus;

/// <summary>
/// Turns the showroom's turntable slowly, and with it the spot the garage puts its bus on and whichever bus stands
/// there, so a bus picked mid-turn carries on from the same angle.
/// </summary>
public sealed class GarageTurntable : Behaviour
{
    public SceneObject? spot;
    public SceneObject?[] buses = Array.Empty<SceneObject?>();
    public float degreesPerSecond = 6f;

    private float _angle;

    /// <summary>The turn so far, in degrees about the vertical.</summary>
    public float Angle => _angle;

    protected override void OnCreated() => _angle = Transform.LocalEulerAngles.Y;

    protected override void OnUpdate()
    {
        _angle = (_angle + (degreesPerSecond * Clock.DeltaTime)) % 360f;
        var turn = Transform.FromEuler(0, _angle, 0);
        Transform.LocalRotation = turn;
        if (spot != null)
        {
            spot.Transform.Rotation = turn;
        }

        foreach (var bus in buses)
        {
            if (bus is { ActiveSelf: true })
            {
                bus.Transform.Rotation = turn;
            }
        }
    }
}
