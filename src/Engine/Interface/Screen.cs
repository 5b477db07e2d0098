using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>Size of the window's drawing area in pixels (1280×720 without a window); each world has its own.</summary>
public static class Screen
{
    private static readonly WorldLocal<State> Own = new(static () => new State());

    public static int Width => Own.Value.Width;

    public static int Height => Own.Value.Height;

    public static void SetSize(int width, int height)
    {
        var s = Own.Value;
        s.Width = Math.Max(1, width);
        s.Height = Math.Max(1, height);
    }

    private sealed class State
    {
        public int Width = Canvas.ReferenceWidth;
        public int Height = Canvas.ReferenceHeight;
    }
}
