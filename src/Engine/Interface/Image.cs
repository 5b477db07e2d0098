using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>A coloured rectangle, optionally showing a picture, with a fill amount for bars and gauges.</summary>
public class Image : Widget
{
    private float _fillAmount = 1f;

    public Image()
    {
        BlocksPointer = true;
    }

    public Color Color { get; set; } = Color.White;

    public Picture? Picture { get; set; }

    public FillMethod FillMethod { get; set; } = FillMethod.None;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Rounded corners, in canvas units.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Turns a pictured image about its centre, in degrees clockwise (a steering wheel, a needle).</summary>
    public float Angle { get; set; }

    /// <summary>Keeps the picture's proportions inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
