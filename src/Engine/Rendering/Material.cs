namespace BusGame.Engine.Rendering;

/// <summary>How a surface looks: a colour, an optional picture as its texture, an emissive glow, unlit or transparent.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new();

    public Material(Color color, string name = "")
    {
        Color = color;
        Name = name;
    }

    public Material()
        : this(Color.White)
    {
    }

    /// <summary>A float property: non-zero makes the window draw the surface as water with moving waves, of that strength.</summary>
    public const string WavesProperty = "waves";

    public string Name { get; set; }

    public Color Color { get; set; }

    public Picture? Texture { get; set; }

    /// <summary>Added to the lit colour (lamps, screens, signs at night); black for none.</summary>
    public Color Emissive { get; set; } = Color.Black;

    /// <summary>Ignores the sun and ambient light (sky domes, particles, painted decals).</summary>
    public bool Unlit { get; set; }

    /// <summary>Blended over what lies behind (glass, water); also true whenever the colour's alpha is below 255.</summary>
    public bool Transparent { get; set; }

    public bool IsTransparent => Transparent || Color.A < 255;

    /// <summary>For a sky material: the gradient and ambient light it brings when it becomes the scene's sky; null keeps the scene's own.</summary>
    public SkyColors? SkyColors { get; set; }

    /// <summary>A named float (the sky's "_Rotation" in degrees, for instance); 0 when unset.</summary>
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public void SetFloat(string name, float value) => _floats[name] = value;

    public bool HasFloat(string name) => _floats.ContainsKey(name);

    /// <summary>A separate copy, so changing it leaves the original (and everything drawn with it) as it was.</summary>
    public Material Clone()
    {
        var copy = new Material(Color, Name) { Texture = Texture, Emissive = Emissive, Unlit = Unlit, Transparent = Transparent, SkyColors = SkyColors };
        foreach (var (k, v) in _floats)
        {
            copy._floats[k] = v;
        }

        return copy;
    }
}
