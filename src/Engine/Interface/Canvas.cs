using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Interface;

/// <summary>
/// The root of a tree of widgets, laid out at the 1280×720 reference resolution and scaled uniformly to the
/// window; the canvas grows along the window's longer side so that edge-anchored widgets stay at the edges.
/// Canvases with a higher <see cref="SortOrder"/> draw over and take the pointer before lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public const int ReferenceWidth = 1280;
    public const int ReferenceHeight = 720;

    private static readonly WorldLocal<float[]> PlayerScale = new(static () => new[] { 1f });

    public int SortOrder { get; set; }

    /// <summary>True on driving screens: their fixed-size widgets grow by <see cref="InterfaceScale"/>.</summary>
    public bool FollowsInterfaceScale { get; set; }

    /// <summary>The player's interface scale, 1 to 1.5 (the settings' 100 to 150 %).</summary>
    public static float InterfaceScale
    {
        get => PlayerScale.Value[0];
        set => PlayerScale.Value[0] = float.IsFinite(value) ? Math.Clamp(value, 1f, 1.5f) : 1f;
    }

    /// <summary>Window pixels per canvas unit.</summary>
    public static float ScaleFactor => MathF.Min(Screen.Width / (float)ReferenceWidth, Screen.Height / (float)ReferenceHeight);

    /// <summary>The canvas's own rectangle in canvas units.</summary>
    public static Rect CanvasRect
    {
        get
        {
            float s = ScaleFactor;
            return new Rect(0, 0, Screen.Width / s, Screen.Height / s);
        }
    }

    public static Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    public static Vector2 CanvasToScreen(Vector2 canvas) => canvas * ScaleFactor;
}
