using BusGame.Engine.Rendering;

namespace BusGame.Engine.Interface;

/// <summary>A picture shown as it is (a map, a photo, a render), through a window of its texture coordinates.</summary>
public sealed class RawImage : Widget
{
    public RawImage()
    {
        BlocksPointer = true;
    }

    public Picture? Picture { get; set; }

    /// <summary>A camera's off-screen picture, shown in place of <see cref="Picture"/> when set.</summary>
    public RenderTarget? Target { get; set; }

    public Color Color { get; set; } = Color.White;

    /// <summary>The part of the picture shown, in 0..1 texture coordinates from the top left.</summary>
    public Rect UvRect { get; set; } = new(0, 0, 1, 1);
}
