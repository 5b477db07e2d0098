using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;

namespace BusGame.Ambience;

/// <summary>Turns the current sky by game time so its clouds drift; it first makes the sky material its own so the shared one stays as it was.</summary>
public sealed class SkyboxCloudMover : Behaviour
{
    public float rotationSpeed = 1f;
    public Material? skyboxMaterial;

    protected override void OnFirstFrame()
    {
        var sky = World.GetSystem<RenderingSystem>().Sky;
        if (sky.SkyMaterial == null)
        {
            return;
        }

        skyboxMaterial = sky.SkyMaterial.Clone();
        sky.SkyMaterial = skyboxMaterial;
    }

    protected override void OnUpdate()
    {
        // Whatever sky is current now, which after a weather change is not the copy made at start.
        World.GetSystem<RenderingSystem>().Sky.SkyMaterial?.SetFloat(SkySettings.RotationProperty, (float)Clock.Time * rotationSpeed);
    }
}
