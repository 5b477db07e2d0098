using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;

namespace BusGame.Desktop.Demo;

/// <summary>Moves its object round a centre on a fixed path, looking at it. Advances a fixed step per frame so a benchmark run is repeatable.</summary>
internal sealed class OrbitCamera : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 60;

    public float Height { get; set; } = 25;

    /// <summary>Degrees per frame; 0 uses <see cref="DegreesPerSecond"/> of real time.</summary>
    public float DegreesPerFrame { get; set; }

    public float DegreesPerSecond { get; set; } = 6;

    public float Angle { get; set; }

    protected override void OnLateUpdate()
    {
        Angle += DegreesPerFrame != 0 ? DegreesPerFrame : DegreesPerSecond * Clock.RealDeltaTime;
        float a = Angle * MathF.PI / 180f;

        // A gentle rise and fall, so the path sweeps near and far views of the scene.
        float h = Height + (MathF.Sin(a * 2) * Height * 0.3f);
        Transform.Position = Centre + new Vector3(MathF.Cos(a) * Radius, h, MathF.Sin(a) * Radius);
        Transform.LookAt(Centre + new Vector3(0, 2, 0));
    }
}
