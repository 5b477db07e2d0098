using BusGame.Art;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>The look of one offroad landscape: ground, road, vegetation, sky, fog and light, its halts' style and where snow lies (above <c>SnowLine</c> metres).</summary>
public sealed record OffroadTheme(
    string Name,
    Color Grass,
    Color GrassHigh,
    Color Dirt,
    Color Road,
    Color Rock,
    Color Leaf,
    Color Trunk,
    Color SkyTop,
    Color SkyHorizon,
    Color Ambient,
    Color Sun,
    float SunPitch,
    float SunYaw,
    float FogStart,
    float FogEnd,
    float Hills,
    float HillScale,
    int Trees,
    float PineShare,
    int Rocks,
    float? WaterLevel = null,
    bool Night = false,
    StationStyle Station = StationStyle.Modern,
    float? SnowLine = null);
