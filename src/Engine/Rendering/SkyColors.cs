namespace BusGame.Engine.Rendering;

/// <summary>What a sky material lights the scene with: the gradient behind its picture and the ambient light it gives.</summary>
public readonly record struct SkyColors(Color Top, Color Horizon, Color Ambient);
