using System.Numerics;
using BusGame.Engine.Rendering;
using Raylib_cs;
using EngineMesh = BusGame.Engine.Rendering.Mesh;
using RlMaterial = Raylib_cs.Material;

namespace BusGame.Desktop;

/// <summary>
/// Real shadows from the sun (or the moon) over a square of ground round the player's bus: the vehicles, people and
/// props there are drawn once more, as depth seen from the sun, into a map that the world's shader then reads for
/// whatever lies in the square. Large meshes (ground, road, batched scenery) receive but do not cast: their
/// shapes are baked or would cost the software renderer a second full pass.
/// </summary>
internal sealed unsafe class SunShadowMap : IDisposable
{
    /// <summary>Half the side of the square of ground the map covers, in metres.</summary>
    public const float Reach = 24f;

    /// <summary>Only meshes smaller than this (bounding radius, metres) cast.</summary>
    public const float CasterLimit = 12f;

    public const int Size = 1024;

    private const float Distance = 80f;

    private readonly uint _framebuffer;
    private readonly Texture2D _depth;
    private readonly Shader _caster;
    private readonly int _locLightVP;
    private RlMaterial _material;
    private Vector3 _focus;

    public SunShadowMap()
    {
        _framebuffer = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(Size, Size, false);
        Rlgl.FramebufferAttach(_framebuffer, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        IsReady = _framebuffer != 0 && depth != 0 && Rlgl.FramebufferComplete(_framebuffer);
        _depth = new Texture2D { Id = depth, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };
        _caster = Raylib.LoadShaderFromMemory(SunShadowShaders.CasterVertex, SunShadowShaders.CasterFragment);
        _locLightVP = Raylib.GetShaderLocation(_caster, "lightVP");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _caster;
        IsReady &= Raylib.IsShaderValid(_caster);
    }

    /// <summary>False where the GPU gave no depth framebuffer: the world then keeps its blob shadows alone.</summary>
    public bool IsReady { get; }

    /// <summary>True when the map was drawn this frame and receivers should read it.</summary>
    public bool Active { get; private set; }

    public Texture2D Depth => _depth;

    public Matrix4x4 LightViewProjection { get; private set; }

    /// <summary>Casters drawn into the map this frame.</summary>
    public int Casters { get; private set; }

    /// <summary>Draws the casters near <paramref name="focus"/> into the map, as the light travelling along <paramref name="sunDirection"/> sees them.</summary>
    public void Render(IReadOnlyList<MeshRenderer> renderers, GpuMeshCache meshes, Vector3 focus, Vector3 sunDirection)
    {
        Active = false;
        Casters = 0;
        if (!IsReady || sunDirection.Y > -0.05f)
        {
            return;
        }

        // The square moves in whole texels, so still shadows do not crawl as the bus moves.
        var dir = Vector3.Normalize(sunDirection);
        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, dir, up);
        var local = Vector3.Transform(focus, view);
        float texel = 2 * Reach / Size;
        local = new Vector3(MathF.Round(local.X / texel) * texel, MathF.Round(local.Y / texel) * texel, local.Z);
        Matrix4x4.Invert(view, out var inverse);
        _focus = Vector3.Transform(local, inverse);
        view = Matrix4x4.CreateLookAt(_focus - (dir * Distance), _focus, up);
        LightViewProjection = view * Matrix4x4.CreateOrthographic(2 * Reach, 2 * Reach, 1f, Distance * 2);

        var target = new RenderTexture2D { Id = _framebuffer, Texture = new Texture2D { Id = 0, Width = Size, Height = Size }, Depth = _depth };
        Raylib.BeginTextureMode(target);
        Rlgl.ClearScreenBuffers();
        Raylib.SetShaderValueMatrix(_caster, _locLightVP, Matrix4x4.Transpose(LightViewProjection));
        Rlgl.DisableColorBlend();

        // Outside a 3D view no depth is tested or written; the map is nothing but depth.
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || !r.CastShadows || r.Mesh is not { } mesh || r.Material is not { } m || m.IsTransparent || !r.IsActiveInWorld)
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            float scale = AxisScale.Largest(world);
            float radius = mesh.BoundsRadius * scale;
            if (radius > CasterLimit || !Receives(Vector3.Transform(mesh.BoundsCenter, world), radius))
            {
                continue;
            }

            DrawCaster(mesh, meshes, world);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableColorBlend();
        Raylib.EndTextureMode();
        Active = Casters > 0;
    }

    /// <summary>True when a sphere reaches the square the map covers (tested as a column, whatever its height).</summary>
    public bool Receives(Vector3 centre, float radius)
    {
        float dx = MathF.Abs(centre.X - _focus.X), dz = MathF.Abs(centre.Z - _focus.Z);
        return dx < Reach + radius && dz < Reach + radius;
    }

    public void Dispose()
    {
        Raylib.UnloadShader(_caster);
        Rlgl.UnloadTexture(_depth.Id);
        Rlgl.UnloadFramebuffer(_framebuffer);
    }

    private void DrawCaster(EngineMesh mesh, GpuMeshCache meshes, Matrix4x4 world)
    {
        foreach (var part in meshes.Get(mesh))
        {
            Raylib.DrawMesh(part.Mesh, _material, Matrix4x4.Transpose(world));
            Casters++;
        }
    }
}
