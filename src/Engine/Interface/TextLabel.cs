using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>A line or block of text inside its rectangle.</summary>
public class TextLabel : Widget
{
    public string Text { get; set; } = string.Empty;

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft dark shadow under the text so it reads on any background.</summary>
    public bool Shadow { get; set; }

    /// <summary>Wraps long text onto further lines inside the rectangle.</summary>
    public bool Wrap { get; set; }
}
