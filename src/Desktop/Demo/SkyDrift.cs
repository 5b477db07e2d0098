/*
 * Looks up the sky material on each update, so a replaced sky drifts too and a missing one is
 * skipped.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Desktop.Demo;

/// <summary>Turns the sky material's "_Rotation" slowly, so clouds drift.</summary>
internal sealed class SkyDrift : Behaviour
{
    public float DegreesPerSecond { get; set; } = 1.5f;

    protected override void OnUpdate()
    {
        var m = World.GetSystem<RenderingSystem>().Sky.SkyMaterial;
        if (m != null)
        {
            // The remainder wraps the angle: 359.9 plus 0.3 becomes 0.2.
            m.SetFloat(SkySettings.RotationProperty, (m.GetFloat(SkySettings.RotationProperty) + (DegreesPerSecond * Clock.DeltaTime)) % 360f);
        }
    }
}
