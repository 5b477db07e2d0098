using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>One bus's stat bars and the fill of each, in the same order.</summary>
public class CarStats
{
    public string CarName = string.Empty;
    public Image?[] CarStatsFillImg = Array.Empty<Image?>();
    public float[] Stats = Array.Empty<float>();
}
