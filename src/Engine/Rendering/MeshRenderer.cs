using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's pose, while the object is active in the world and the renderer enabled.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }

    public Material? Material { get; set; }

    public bool Enabled { get; set; } = true;

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Drawn only by the camera that paints the window, not by those with a picture of their own (the minimap, the
    /// mirrors): rain streaks turned to face the viewer, drops on the windscreen, seen edge-on from anywhere else.
    /// </summary>
    public bool MainViewOnly { get; set; }

    /// <summary>
    /// Beyond this distance from the camera the window draws <see cref="FarMesh"/> instead of <see cref="Mesh"/>
    /// (nothing when it is null). 0 keeps the one mesh at every distance.
    /// </summary>
    public float FarDistance { get; set; }

    /// <summary>A coarser stand-in for <see cref="Mesh"/> far away, in the same frame.</summary>
    public Mesh? FarMesh { get; set; }

    /// <summary>True when the window should draw it this frame.</summary>
    public bool IsVisible => Enabled && IsActiveInWorld && Mesh != null && Material != null;

    protected internal override void BecameActive() => World.GetSystem<RenderingSystem>().Add(this);

    protected internal override void BecameInactive() => World.GetSystem<RenderingSystem>().Remove(this);
}
