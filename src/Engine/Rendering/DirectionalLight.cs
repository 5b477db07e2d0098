using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>A sun: light along its object's forward, of one colour and intensity. The first enabled one active in the world lights the scene.</summary>
public sealed class DirectionalLight : Component
{
    public bool Enabled { get; set; } = true;

    public Color Color { get; set; } = new(255, 244, 225);

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Transform.Forward;

    protected internal override void BecameActive() => World.GetSystem<RenderingSystem>().Add(this);

    protected internal override void BecameInactive() => World.GetSystem<RenderingSystem>().Remove(this);
}
