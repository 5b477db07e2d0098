using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using Raylib_cs;
using EngineCamera = BusGame.Engine.Rendering.Camera;
using EngineColor = BusGame.Engine.Rendering.Color;
using EngineMaterial = BusGame.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace BusGame.Desktop;

/// <summary>
/// Draws the world from the active camera: sky gradient, cloud dome, opaque meshes (still ones merged into static
/// batches, the rest grouped by material and mesh) culled against the view, transparent meshes far to near, then particles. Everything comes from the
/// engine's <see cref="RenderingSystem"/>.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private readonly GpuMeshCache _meshes = new();
    private readonly StaticBatcher _batcher;
    private readonly TextureCache _textures;
    private readonly Shader _shader;
    private RlMaterial _material;
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locViewPos, _locFogRange, _locFogColor, _locUnlit, _locEmissive;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly Dictionary<EngineMaterial, int> _materialIds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<BusGame.Engine.Rendering.Mesh, int> _meshIds = new(ReferenceEqualityComparer.Instance);
    private readonly Texture2D _disc;
    private readonly BusGame.Engine.Rendering.Mesh _dome;
    private readonly EngineMaterial _domeMaterial = new() { Unlit = true };
    private readonly Plane[] _planes = new Plane[6];
    private Vector2 _fog;
    private float _lastUnlit = -1;
    private Vector3 _lastEmissive = new(-1);

    public WorldRenderer(TextureCache textures)
    {
        _textures = textures;
        _batcher = new StaticBatcher(_meshes.Release);
        _shader = Raylib.LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        _locSunDir = Raylib.GetShaderLocation(_shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(_shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
        _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
        _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
        _locUnlit = Raylib.GetShaderLocation(_shader, "unlit");
        _locEmissive = Raylib.GetShaderLocation(_shader, "emissive");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _disc = MakeDisc();
        _dome = MakeDome();
    }

    public int DrawCalls { get; private set; }

    public int Culled { get; private set; }

    public void Draw(World world, int width, int height)
    {
        var rendering = world.GetSystem<RenderingSystem>();
        var camera = EngineCamera.Active(world);
        DrawCalls = 0;
        Culled = 0;
        if (camera == null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }

        var sky = rendering.Sky;
        Raylib.ClearBackground(ToRl(camera.ClearColor));
        DrawSkyGradient(camera, sky, width, height);

        var eye = camera.Transform.Position;
        var rlCamera = new Camera3D
        {
            Position = eye,
            Target = eye + camera.Transform.Forward,
            Up = camera.Transform.Up,
            FovY = camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Rlgl.SetClipPlanes(camera.Near, camera.Far);
        Raylib.BeginMode3D(rlCamera);
        SetFrameUniforms(rendering, sky, eye, camera.Far);

        if (sky.SkyMaterial != null)
        {
            DrawDome(sky, eye, camera.Far);
        }

        Collect(rendering, camera, width / (float)Math.Max(1, height));
        foreach (var item in _opaque)
        {
            DrawItemNow(item);
        }

        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                DrawItemNow(item);
            }

            Rlgl.EnableDepthMask();
        }

        DrawParticles(rendering, rlCamera);
        Raylib.EndMode3D();
    }

    public int Batches => _batcher.Batches.Count;

    public void Dispose()
    {
        _batcher.Dispose();
        _meshes.Dispose();
        Raylib.UnloadTexture(_disc);
        Raylib.UnloadShader(_shader);
    }

    private void DrawSkyGradient(EngineCamera camera, SkySettings sky, int width, int height)
    {
        // The horizon's height on screen follows the camera's pitch; above it the gradient, below it the horizon colour.
        var f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            var (p, inFront) = camera.WorldToScreen(camera.Transform.Position + (Vector3.Normalize(flat) * 1e4f), width, height);
            horizonY = inFront ? p.Y : (f.Y > 0 ? height : 0);
        }
        else
        {
            horizonY = f.Y > 0 ? height : 0;
        }

        int h = (int)Math.Clamp(horizonY, 0, height);
        if (h > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(sky.TopColor), ToRl(sky.HorizonColor));
        }

        if (h < height)
        {
            Raylib.DrawRectangle(0, h, width, height - h, ToRl(sky.FogEnabled ? sky.FogColor : sky.HorizonColor));
        }
    }

    private void SetFrameUniforms(RenderingSystem rendering, SkySettings sky, Vector3 eye, float far)
    {
        var sun = rendering.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? ToVec3(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambient = ToVec3(sky.AmbientColor) * sky.AmbientIntensity;
        var fog = sky.FogEnabled ? new Vector2(sky.FogStart, MathF.Max(sky.FogEnd, sky.FogStart + 0.01f)) : new Vector2(far * 10, far * 11);
        Raylib.SetShaderValue(_shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        _fog = fog;
        Raylib.SetShaderValue(_shader, _locFogRange, fog, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locFogColor, ToVec3(sky.FogColor), ShaderUniformDataType.Vec3);
        _lastUnlit = -1;
        _lastEmissive = new Vector3(-1);
    }

    private void DrawDome(SkySettings sky, Vector3 eye, float far)
    {
        // The dome sits on the viewer and turns by the sky's rotation; it writes no depth, so the world covers it.
        var m = sky.SkyMaterial!;
        float radius = far * 0.9f;
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateRotationY(-m.GetFloat(SkySettings.RotationProperty) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(eye);
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _domeMaterial.Color = m.Color;
        _domeMaterial.Texture = m.Texture;
        _domeMaterial.Emissive = m.Emissive;
        foreach (var part in _meshes.Get(_dome))
        {
            DrawMesh(part.Mesh, _domeMaterial, world, fogFree: true);
        }

        Raylib.SetShaderValue(_shader, _locFogRange, _fog, ShaderUniformDataType.Vec2);

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Collect(RenderingSystem rendering, EngineCamera camera, float aspect)
    {
        _opaque.Clear();
        _transparent.Clear();
        if (_meshIds.Count > 4096 || _materialIds.Count > 4096)
        {
            // Ids only order one frame's draws; starting afresh lets go of meshes and materials no longer in use.
            _meshIds.Clear();
            _materialIds.Clear();
        }

        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        var planes = _planes;
        FrustumPlanes(viewProj, planes);
        var eye = camera.Transform.Position;
        var renderers = rendering.Renderers;
        _batcher.BeginFrame();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh == null || r.Material == null)
            {
                continue;
            }

            if (_batcher.Absorb(r))
            {
                continue;
            }

            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(r.Mesh.BoundsCenter, world);
            float scale = MathF.Max(new Vector3(world.M11, world.M12, world.M13).Length(), MathF.Max(new Vector3(world.M21, world.M22, world.M23).Length(), new Vector3(world.M31, world.M32, world.M33).Length()));
            float radius = r.Mesh.BoundsRadius * scale;
            if (!Visible(planes, centre, radius))
            {
                Culled++;
                continue;
            }

            var item = new DrawItem(r.Mesh, r.Material, world, scale, Vector3.DistanceSquared(eye, centre), Id(_materialIds, r.Material), Id(_meshIds, r.Mesh));
            if (r.Material.IsTransparent)
            {
                _transparent.Add(item);
            }
            else
            {
                _opaque.Add(item);
            }
        }

        _batcher.EndFrame();
        foreach (var batch in _batcher.Batches)
        {
            var mesh = batch.Mesh!;
            if (!Visible(planes, mesh.BoundsCenter, mesh.BoundsRadius))
            {
                Culled++;
                continue;
            }

            _opaque.Add(new DrawItem(mesh, batch.Material, Matrix4x4.Identity, 1, Vector3.DistanceSquared(eye, mesh.BoundsCenter), Id(_materialIds, batch.Material), -1 - batch.Serial));
        }

        // Opaque: grouped by material then mesh, so uniforms and buffers change rarely; transparent: far to near.
        _opaque.Sort(static (a, b) => a.MaterialId != b.MaterialId ? a.MaterialId.CompareTo(b.MaterialId) : a.MeshId != b.MeshId ? a.MeshId.CompareTo(b.MeshId) : a.Distance.CompareTo(b.Distance));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    private void DrawItemNow(in DrawItem item)
    {
        var parts = _meshes.Get(item.Mesh);
        foreach (var part in parts)
        {
            // Parts of a split mesh are culled one by one; a single part was culled with its renderer.
            if (parts.Length > 1 && !Visible(_planes, Vector3.Transform(part.Center, item.World), part.Radius * item.Scale))
            {
                Culled++;
                continue;
            }

            DrawMesh(part.Mesh, item.Material, item.World, fogFree: false);
        }
    }

    private void DrawMesh(Raylib_cs.Mesh part, EngineMaterial m, Matrix4x4 world, bool fogFree)
    {
        float unlit = m.Unlit ? 1 : 0;
        if (unlit != _lastUnlit)
        {
            Raylib.SetShaderValue(_shader, _locUnlit, unlit, ShaderUniformDataType.Float);
            _lastUnlit = unlit;
        }

        var emissive = ToVec3(m.Emissive);
        if (emissive != _lastEmissive)
        {
            Raylib.SetShaderValue(_shader, _locEmissive, emissive, ShaderUniformDataType.Vec3);
            _lastEmissive = emissive;
        }

        if (fogFree)
        {
            Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(1e9f, 1e9f + 1), ShaderUniformDataType.Vec2);
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _textures.Get(m.Texture);
        Raylib.DrawMesh(part, _material, Matrix4x4.Transpose(world));
        DrawCalls++;
    }

    private void DrawParticles(RenderingSystem rendering, Camera3D rlCamera)
    {
        var effects = rendering.ParticleEffects;
        if (effects.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        foreach (var effect in effects)
        {
            if (effect.ParticleCount == 0)
            {
                continue;
            }

            var texture = effect.Texture != null ? _textures.Get(effect.Texture) : _disc;
            if (effect.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            float pointScale = effect.Mode == ParticleMode.Points ? 0.5f : 1f;
            foreach (ref readonly var p in effect.Particles)
            {
                Raylib.DrawBillboard(rlCamera, texture, p.Position, effect.SizeAt(p) * pointScale, ToRl(effect.ColorAt(p)));
            }

            if (effect.Additive)
            {
                Raylib.EndBlendMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
    }

    private static void FrustumPlanes(Matrix4x4 m, Span<Plane> planes)
    {
        // Row-vector convention: clip = v * M, so each plane combines the fourth column with another.
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = ToPlane(c4 + c1);
        planes[1] = ToPlane(c4 - c1);
        planes[2] = ToPlane(c4 + c2);
        planes[3] = ToPlane(c4 - c2);
        planes[4] = ToPlane(c3);
        planes[5] = ToPlane(c4 - c3);
    }

    private static Plane ToPlane(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }

    private static bool Visible(ReadOnlySpan<Plane> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
        {
            if (Vector3.Dot(p.Normal, centre) + p.D < -radius)
            {
                return false;
            }
        }

        return true;
    }

    private static int Id<T>(Dictionary<T, int> ids, T key) where T : notnull
    {
        if (!ids.TryGetValue(key, out int id))
        {
            id = ids.Count;
            ids[key] = id;
        }

        return id;
    }

    private static Texture2D MakeDisc()
    {
        const int size = 32;
        var pic = new Picture(size, size, "particle disc");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - (size / 2f)) / (size / 2f), dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                float a = Math.Clamp(1.4f * (1 - MathF.Sqrt((dx * dx) + (dy * dy))), 0, 1);
                pic[x, y] = new EngineColor(255, 255, 255, (byte)(a * 255));
            }
        }

        fixed (byte* p = pic.Pixels)
        {
            var image = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }
    }

    private static BusGame.Engine.Rendering.Mesh MakeDome()
    {
        // The upper half of a unit sphere seen from inside, with the texture wrapped once around it.
        var b = new MeshBuilder();
        const int slices = 32, stacks = 8;
        for (int s = 0; s <= stacks; s++)
        {
            float phi = MathF.PI / 2 * s / stacks;
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2 * MathF.PI * l / slices;
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi) - 0.08f, MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n, -Vector3.Normalize(n), new Vector2(l / (float)slices, s / (float)stacks));
            }
        }

        for (int s = 0; s < stacks; s++)
        {
            for (int l = 0; l < slices; l++)
            {
                int i = (s * (slices + 1)) + l;
                b.AddTriangle(i, i + slices + 1, i + 1);
                b.AddTriangle(i + 1, i + slices + 1, i + slices + 2);
            }
        }

        return b.Build("sky dome");
    }

    private static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static Vector3 ToVec3(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private readonly record struct DrawItem(BusGame.Engine.Rendering.Mesh Mesh, EngineMaterial Material, Matrix4x4 World, float Scale, float Distance, int MaterialId, int MeshId);
}
