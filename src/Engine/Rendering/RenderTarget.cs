namespace BusGame.Engine.Rendering;

/// <summary>
/// An off-screen picture a <see cref="Camera"/> draws into instead of the window (a mirror), shown by a raw image.
/// Its size is in pixels and stays small: each one is a second pass over the world.
/// </summary>
public sealed class RenderTarget
{
    public RenderTarget(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    public int Width { get; }

    public int Height { get; }
}
