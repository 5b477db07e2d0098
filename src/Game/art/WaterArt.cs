using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>The look of open water: its colour, its shore's foam and the material that makes the window draw waves on it.</summary>
public static class WaterArt
{
    public static readonly Color Stream = new(62, 132, 186, 205);
    public static readonly Color Lake = new(66, 138, 192, 212);
    public static readonly Color Foam = new(214, 232, 240, 225);

    /// <summary>
    /// A see-through surface with waves (their colour from its vertex colours, or <paramref name="tint"/> when it has
    /// none); each surface gets its own, so a lake and a stream can differ.
    /// </summary>
    public static Material Surface(Color tint, float waves = 1f)
    {
        var m = new Material(tint, "water") { Transparent = true };
        m.SetFloat(Material.WavesProperty, waves);
        return m;
    }
}
