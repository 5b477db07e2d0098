using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>A line or block of text inside its rectangle.</summary>
public class TextLabel : Widget
{
    private int _number;
    private string? _numberText;

    public string Text { get; set; } = string.Empty;

    /// <summary>Shows a whole number; the text is made only when the number changes, so a counter set every frame allocates nothing.</summary>
    public void SetNumber(int value)
    {
        if (_numberText == null || value != _number || !ReferenceEquals(Text, _numberText))
        {
            _number = value;
            _numberText = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        Text = _numberText;
    }

    /// <summary>Height of the font in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public Color Color { get; set; } = Color.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Draws a soft dark shadow under the text so it reads on any background.</summary>
    public bool Shadow { get; set; }

    /// <summary>Wraps long text onto further lines inside the rectangle.</summary>
    public bool Wrap { get; set; }
}
