using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, while the object is active in the world and the renderer enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>True when the window should draw it this frame.</summary>
    public bool IsVisible => Enabled && IsActiveInWorld && Mesh != null && Material != null;

    protected internal override void BecameActive() => World.GetSystem<RenderingSystem>().Add(this);

    protected internal override void BecameInactive() => World.GetSystem<RenderingSystem>().Remove(this);
}
