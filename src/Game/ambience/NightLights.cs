using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Ambience;

/// <summary>
/// Lights that come on when the night or the rain sky is up: the lamps' heads glow, their pools of light and the
/// lit windows show, and the buses' headlamps light the road. Switched only when the darkness changes.
/// </summary>
public sealed class NightLights : Behaviour
{
    public WeatherAndTimeManager? Weather;

    /// <summary>Drawn with <see cref="LitMaterial"/> after dark and <see cref="DayMaterial"/> by day.</summary>
    public MeshRenderer[] Lamps = Array.Empty<MeshRenderer>();

    public Material? LitMaterial;

    public Material? DayMaterial;

    /// <summary>Shown only after dark (pools of light, lit windows, headlamp beams).</summary>
    public SceneObject?[] AfterDark = Array.Empty<SceneObject?>();

    private int _dark = -1;

    public bool IsDark { get; private set; }

    protected override void OnEnabled() => _dark = -1;

    protected override void OnLateUpdate()
    {
        if (Weather == null)
        {
            return;
        }

        var sky = World.GetSystem<RenderingSystem>().Sky.SkyMaterial;
        int dark = Weather.isRaining || (sky != null && sky == Weather.nightSkybox) ? 1 : 0;
        if (dark == _dark)
        {
            return;
        }

        _dark = dark;
        IsDark = dark == 1;
        foreach (var lamp in Lamps)
        {
            lamp.Material = IsDark ? LitMaterial : DayMaterial;
        }

        foreach (var o in AfterDark)
        {
            o?.SetActive(IsDark);
        }
    }
}
