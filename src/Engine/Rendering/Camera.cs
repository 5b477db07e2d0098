using System.Numerics;
using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>
/// A view of the world from its object's pose, looking along the object's forward (+Z). The camera drawn is
/// <see cref="Main"/> when that is set, enabled and active in the world, otherwise the enabled camera active in
/// the world with the highest <see cref="Priority"/>.
/// </summary>
public sealed class Camera : Component
{
    private static readonly WorldLocal<Choice> Chosen = new(static () => new Choice());

    /// <summary>A camera chosen explicitly by game code, in the running world; null to pick by priority.</summary>
    public static Camera? Main
    {
        get => Chosen.Value.Camera;
        set => Chosen.Value.Camera = value;
    }

    public bool Enabled { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.3f;

    public float Far { get; set; } = 1000f;

    /// <summary>Fills the screen before the sky and the world; the sky draws over it when it is set.</summary>
    public Color ClearColor { get; set; } = new(120, 170, 230);

    public int Priority { get; set; }

    /// <summary>
    /// Things whose picture would be narrower than this many pixels are left out (0: everything is drawn). A small
    /// overhead map sets it: a wheel or a seated driver there is a pixel or two, or hidden under a roof.
    /// </summary>
    public float SmallestDrawnPixels { get; set; }

    /// <summary>When set, this camera draws into that picture (every <see cref="RedrawFrames"/> frames) and never into the window.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>
    /// A camera with a <see cref="Target"/> redraws its picture once in this many frames (1: every frame); between
    /// times the picture keeps its last drawing. An overhead map shown small looks the same at half the frame rate.
    /// </summary>
    public int RedrawFrames
    {
        get => _redrawFrames;
        set => _redrawFrames = Math.Max(1, value);
    }

    private int _redrawFrames = 1;

    public bool IsUsable => Enabled && IsActiveInWorld;

    /// <summary>The camera the window draws with, or null when there is none.</summary>
    public static Camera? Active(World world)
    {
        if (Main is { IsUsable: true, Target: null } main && main.HasOwner && main.World == world)
        {
            return main;
        }

        Camera? best = null;
        var cameras = world.GetSystem<RenderingSystem>().Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Enabled && c.Target == null && (best == null || c.Priority > best.Priority))
            {
                best = c;
            }
        }

        return best;
    }

    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect) =>
        Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathF.PI / 180f, aspect, Near, Far);

    /// <summary>A world point in window pixels (origin top left), and whether it lies in front of the camera.</summary>
    public (Vector2 Point, bool InFront) WorldToScreen(Vector3 world, float screenWidth, float screenHeight)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix(screenWidth / screenHeight));
        if (clip.W <= 1e-6f)
        {
            return (Vector2.Zero, false);
        }

        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return (new Vector2((ndc.X + 1) * 0.5f * screenWidth, (1 - ndc.Y) * 0.5f * screenHeight), true);
    }

    protected internal override void BecameActive() => World.GetSystem<RenderingSystem>().Add(this);

    protected internal override void BecameInactive() => World.GetSystem<RenderingSystem>().Remove(this);

    private sealed class Choice
    {
        public Camera? Camera;
    }
}
