namespace BusGame.Engine.Interface;

/// <summary>Size of the window's drawing area in pixels (1280×720 without a window).</summary>
public static class Screen
{
    public static int Width { get; private set; } = Canvas.ReferenceWidth;

    public static int Height { get; private set; } = Canvas.ReferenceHeight;

    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }

    internal static void Reset() => SetSize(Canvas.ReferenceWidth, Canvas.ReferenceHeight);
}
