namespace BusGame.Engine.Rendering;

/// <summary>
/// The sky, ambient light and fog of a scene. The sky is a vertical gradient from <see cref="TopColor"/> to
/// <see cref="HorizonColor"/>, with <see cref="SkyMaterial"/> (clouds) over it when set; the material's float
/// "_Rotation" turns it about the vertical axis, in degrees.
/// </summary>
public sealed class SkySettings
{
    public const string RotationProperty = "_Rotation";

    public Color TopColor { get; set; } = new(70, 130, 210);

    public Color HorizonColor { get; set; } = new(190, 220, 245);

    /// <summary>A texture wrapped around the viewer (clouds, mountains), drawn over the gradient; its alpha shows the gradient through.</summary>
    public Material? SkyMaterial { get; set; }

    public Color AmbientColor { get; set; } = new(120, 130, 150);

    public float AmbientIntensity { get; set; } = 1f;

    public bool FogEnabled { get; set; } = true;

    public Color FogColor { get; set; } = new(190, 220, 245);

    /// <summary>Distance where fog begins; it grows linearly to full at <see cref="FogEnd"/>.</summary>
    public float FogStart { get; set; } = 60f;

    public float FogEnd { get; set; } = 300f;

    /// <summary>0 at <see cref="FogStart"/> or nearer, 1 at <see cref="FogEnd"/> or farther.</summary>
    public float FogAmount(float distance)
    {
        if (!FogEnabled)
        {
            return 0;
        }

        if (FogEnd <= FogStart)
        {
            return distance >= FogStart ? 1 : 0;
        }

        return Math.Clamp((distance - FogStart) / (FogEnd - FogStart), 0f, 1f);
    }

    /// <summary>
    /// Recomputes the environment light from the current sky: a sky material with its own colours brings its gradient
    /// and ambient light; otherwise the ambient light is the middle of the gradient.
    /// </summary>
    public void RecomputeAmbient()
    {
        if (SkyMaterial?.SkyColors is { } c)
        {
            TopColor = c.Top;
            HorizonColor = c.Horizon;
            AmbientColor = c.Ambient;
            return;
        }

        AmbientColor = Color.Lerp(HorizonColor, TopColor, 0.5f);
    }

    /// <summary>Sky rotation in degrees, 0 when there is no sky material.</summary>
    public float Rotation => SkyMaterial?.GetFloat(RotationProperty) ?? 0f;
}
