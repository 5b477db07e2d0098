namespace BusGame.Engine.Rendering;

public enum ParticleMode
{
    /// <summary>Small round dots (sparks, rain).</summary>
    Points,

    /// <summary>Camera-facing squares showing the effect's picture, or a soft disc without one (fireworks, coins, smoke).</summary>
    Sprites,
}
