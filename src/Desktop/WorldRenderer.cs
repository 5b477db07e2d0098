using System.Numerics;
using System.Runtime.CompilerServices;
using BusGame.Desktop.Demo;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using Raylib_cs;
using EngineCamera = BusGame.Engine.Rendering.Camera;
using EngineColor = BusGame.Engine.Rendering.Color;
using EngineMaterial = BusGame.Engine.Rendering.Material;
using RlColor = Raylib_cs.Color;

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
    private readonly RenderTargetCache _targets;
    private readonly LitProgram _textured;
    private readonly SkyProgram _sky;
    private readonly LitProgram _untextured;
    private LitProgram? _water;
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<MeshRenderer> _loose = new();
    private readonly List<(int First, int Count)> _runs = new();
    private readonly List<int> _runVertices = new();
    private readonly Texture2D _disc;
    private readonly BusGame.Engine.Rendering.Mesh _dome;

    // Stands for every batch in a draw item (batches bring their own parts); its name labels them in the vertex tally.
    private static readonly BusGame.Engine.Rendering.Mesh BatchMesh = new("static batch");
    private readonly Plane[] _planes = new Plane[6];
    private readonly ConditionalWeakTable<BusGame.Engine.Rendering.Mesh, TerrainEntry> _terrains = new();
    private readonly List<TerrainEntry> _terrainList = new();
    private readonly BlobShadowPainter _blobShadows = new();
    private LitProgram? _shadowedTextured;
    private LitProgram? _shadowedUntextured;
    private SunShadowMap? _sunShadows;
    private bool _receiving;
    private (Vector3 SunDir, Vector3 SunColor, Vector3 Ambient, Vector3 Eye, Vector3 FogColor) _waterFrame;
    private BusGame.Engine.Physics.PhysicsSystem? _physics;
    private Vector2 _fog;
    private bool _blending = true;
    private Scene? _scene;
    private bool _uploadAhead;
    private bool _releasedForLoad;
    private bool _collectAfterFirstFrame;
    private int _frame;

    public WorldRenderer(TextureCache textures, RenderTargetCache targets)
    {
        _textures = textures;
        _targets = targets;
        _batcher = new StaticBatcher(static batch =>
        {
            if (batch.Parts != null)
            {
                GpuMeshCache.Unload(batch.Parts);
            }
        });
        _textured = new LitProgram(Shaders.LitVertex, Shaders.LitFragment);
        _untextured = new LitProgram(Shaders.LitVertex, Shaders.LitFragmentUntextured);
        _sky = new SkyProgram();
        _disc = MakeDisc();
        _dome = MakeDome();
    }

    public int DrawCalls { get; private set; }

    /// <summary>When set, vertices drawn are summed by mesh name (benchmarks only).</summary>
    public Dictionary<string, long>? VerticesByMesh { get; set; }

    public int Culled { get; private set; }

    /// <summary>Static batches, and renderers drawn on their own, as the last engine frame sorted them.</summary>
    public (int Batches, int Loose) Sorted => (_batcher.Batches.Count, _loose.Count);

    /// <summary>Vertices submitted this frame: software GL shades each on the submitting thread.</summary>
    public int Vertices { get; private set; }

    /// <summary>
    /// After each engine frame, before the frame is drawn: a new scene's arrival forgets the old one, and still
    /// renderers go into their batches. The window calls it while the GL still paints the frame before.
    /// </summary>
    public void Prepare(World world)
    {
        if (!ReferenceEquals(world.ActiveScene, _scene))
        {
            _scene = world.ActiveScene;
            if (!_releasedForLoad)
            {
                ReleaseUnused();
            }

            _releasedForLoad = false;
            _uploadAhead = true;

            // A scene loaded at the end of the last frame builds what it shows in its first (the level played): what
            // that build leaves goes before the merge of its batches adds their arrays.
            _collectAfterFirstFrame = _scene.FramesRun == 0;
        }
        else if (_collectAfterFirstFrame)
        {
            _collectAfterFirstFrame = false;
            MemoryReturn.Now();
        }

        SortIntoBatches(world.GetSystem<RenderingSystem>());
        if (_scene.FramesRun == 0)
        {
            _batcher.HoldFirstFrame();
        }
    }

    /// <summary>Draws the world as the last <see cref="Prepare"/> sorted it.</summary>
    public void Draw(World world, int width, int height)
    {
        var rendering = world.GetSystem<RenderingSystem>();
        _physics = world.GetSystem<BusGame.Engine.Physics.PhysicsSystem>();
        var camera = EngineCamera.Active(world);
        DrawCalls = 0;
        Culled = 0;
        Vertices = 0;

        // Cameras with a picture of their own (mirrors, the minimap) draw first, each into its texture; one redrawn
        // only every few frames keeps its picture between, and is always drawn when it has none yet.
        _frame++;
        var cameras = rendering.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.Target is { } target && c.Enabled && ((_frame + i) % c.RedrawFrames == 0 || !_targets.TryGet(target, out _)))
            {
                var texture = _targets.Get(target);
                Raylib.BeginTextureMode(texture);
                DrawView(rendering, c, target.Width, target.Height);
                Raylib.EndTextureMode();
            }
        }

        if (camera == null)
        {
            Raylib.ClearBackground(new RlColor(0, 0, 0, 255));
            return;
        }

        RenderSunShadows(rendering, camera);
        DrawView(rendering, camera, width, height);
        if (GraphicsRenderer.IsSoftware)
        {
            // The world is painted while the interface is submitted.
            Rlgl.DrawRenderBatchActive();
            GlFunctions.Flush();
        }
    }

    /// <summary>
    /// Hands the GL all of the frame, interface included, so it paints while the loop goes on to the next frame;
    /// the present then waits only for what is left.
    /// </summary>
    public static void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        GlFunctions.Flush();
    }

    /// <summary>
    /// Software GL paints what it was given only when told to (or at the swap), on threads of its own, while this
    /// thread waits at the swap: handed the opaque world in parts of about this many vertices, it paints each part
    /// while the next is submitted. Each part costs its threads a reload of the picture's tiles, so not too many.
    /// </summary>
    public const int SoftwareFlushVertices = 15000;

    /// <summary>
    /// Once a frame, before any view: still renderers go into their batches, the rest are listed for the views to
    /// cull and draw. Nothing moves between the views of one frame, so a minimap or a mirror need not ask again.
    /// </summary>
    private void SortIntoBatches(RenderingSystem rendering)
    {
        _loose.Clear();
        var renderers = rendering.Renderers;
        _batcher.BeginFrame();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.Enabled && r.Mesh != null && r.Material != null && !_batcher.Absorb(r))
            {
                _loose.Add(r);
            }
        }

        _batcher.EndFrame();
    }

    private void DrawView(RenderingSystem rendering, EngineCamera camera, int width, int height)
    {
        var sky = rendering.Sky;
        bool dome = sky.SkyMaterial != null && _sky.IsReady;
        if (dome)
        {
            // The dome paints the sky after the world; below its rim the clear shows the horizon's haze.
            Raylib.ClearBackground(ToRl(sky.FogEnabled ? sky.FogColor : sky.HorizonColor));
        }
        else
        {
            DrawSkyGradient(camera, sky, width, height);
        }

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

        // Opaque near to far, so hidden pixels fail the depth test before they are shaded; then the cloud dome, which
        // writes no depth and lies behind everything, only where nothing opaque already stands.
        Collect(rendering, camera, width / (float)Math.Max(1, height), height);
        bool software = GraphicsRenderer.IsSoftware;
        int flushedAt = Vertices;
        foreach (var item in _opaque)
        {
            DrawItemNow(item, opaquePass: true);
            if (software && Vertices - flushedAt >= SoftwareFlushVertices)
            {
                GlFunctions.Flush();
                flushedAt = Vertices;
            }
        }

        if (dome)
        {
            DrawDome(sky, eye, camera.Far);
        }

        SetBlending(true);
        if (Shadows != ShadowQuality.Off)
        {
            _blobShadows.Draw(rendering, _physics, eye, camera.Transform.Forward, _fog);
        }


        if (_transparent.Count > 0)
        {
            Rlgl.DisableDepthMask();
            foreach (var item in _transparent)
            {
                DrawItemNow(item, opaquePass: false);
            }

            Rlgl.EnableDepthMask();
        }

        DrawParticles(rendering, rlCamera);
        Raylib.EndMode3D();
    }

    public int Batches => _batcher.Batches.Count;

    /// <summary>How dark the sun's shadows are: the sun's light they take away, 0 to 1.</summary>
    public const float ShadowStrength = 0.85f;

    /// <summary>The shadows the player chose (settings.json), read each frame so a change shows at once; auto decided by the renderer.</summary>
    private static ShadowQuality Shadows => GameSettings.Current.Shadows is ShadowQuality.Auto
        ? (GraphicsRenderer.IsSoftware ? ShadowQuality.Blobs : ShadowQuality.Sun)
        : GameSettings.Current.Shadows;

    /// <summary>Casters drawn into the sun's shadow map this frame (0 when it is off or has nothing near).</summary>
    public int ShadowCasters => _sunShadows is { Active: true } map ? map.Casters : 0;

    // The sun's shadow map round the player's bus (round a point ahead of the camera without one).
    private void RenderSunShadows(RenderingSystem rendering, EngineCamera camera)
    {
        if (Shadows != ShadowQuality.Sun || rendering.Sun is not { } sun || sun.Intensity <= 0.05f)
        {
            if (_sunShadows != null)
            {
                _sunShadows.Render(Array.Empty<MeshRenderer>(), _meshes, Vector3.Zero, Vector3.UnitY);
            }

            return;
        }

        _sunShadows ??= new SunShadowMap();
        var bus = BusGame.Engine.Vehicles.VehicleManager.ActivePlayerVehicle;
        var focus = bus != null && bus.IsActiveInWorld ? bus.Transform.Position : camera.Transform.Position + (camera.Transform.Forward * 12);
        _sunShadows.Render(rendering.Renderers, _meshes, focus, sun.Direction);
    }

    /// <summary>
    /// Once a new scene has run its first engine frame: uploads the meshes and pictures of all it may draw, its merged
    /// batches among them, so that turning the camera later uploads nothing (about 1.7 MB of copies in a level's first
    /// driven frame), then collects. Called after a present, so the first picture comes no later. Not sooner: a scene's
    /// first-frame hooks switch on what it shows (the level played), and a collection before them left that build's
    /// garbage and the merge's arrays on the heap for as long as the level ran, since driving allocates nothing that
    /// would collect them (a level played from the menu stayed about 11 MB higher).
    /// </summary>
    public void UploadAhead(World world)
    {
        if (!_uploadAhead || _scene is not { FramesRun: > 0 })
        {
            return;
        }

        _uploadAhead = false;
        var renderers = world.GetSystem<RenderingSystem>().Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.Enabled || r.Mesh == null || r.Material == null || _batcher.IsBatched(r))
            {
                continue;
            }

            // The ground goes through its own levels of detail, made when it is first seen.
            if (!(TerrainLod.Enabled && r.Mesh.TriangleCount >= TerrainLod.MinTriangles))
            {
                _meshes.Get(r.Mesh);
            }

            if (r.FarMesh != null)
            {
                _meshes.Get(r.FarMesh);
            }

            _textures.Get(r.Material.Texture);
        }

        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            Upload(batches[i]);
            _textures.Get(batches[i].Material.Texture);
        }

        // What the uploads left is garbage. The old scene's last pictures and meshes often go only in this collection
        // (at the load's own, the renderer's lists of the last frame still held them), and their copies in the driver
        // with them, rather than a scene later.
        MemoryReturn.Now();
        _meshes.ReleaseCollected();
        _textures.ReleaseCollected();
    }

    /// <summary>A batch is uploaded as soon as it is merged, in view or not, so the merged arrays can go at once.</summary>
    private void Upload(StaticBatch batch)
    {
        if (batch.Parts == null)
        {
            batch.Parts = _meshes.UploadOwned(batch.Mesh!);
            batch.Mesh = null;
        }
    }

    /// <summary>
    /// The old scene has gone and the new one is not built yet: what the old one drew goes now, so the new scene is
    /// built beside the memory it needs and not the old scene's as well.
    /// </summary>
    public void SceneUnloaded()
    {
        ReleaseUnused();
        _releasedForLoad = true;
    }

    /// <summary>
    /// The old scene has gone: forget what was drawn, collect the old scene's meshes and pictures, and free their GPU
    /// copies. A load is a pause anyway; a collection here keeps one out of the frames that follow.
    /// </summary>
    private void ReleaseUnused()
    {
        _opaque.Clear();
        _transparent.Clear();
        _loose.Clear();
        _batcher.Clear();
        _targets.Clear();
        MemoryReturn.Now();
        _meshes.ReleaseCollected();
        _textures.ReleaseCollected();
        for (int i = _terrainList.Count - 1; i >= 0; i--)
        {
            if (!_terrainList[i].Mesh.TryGetTarget(out _))
            {
                _terrainList[i].Lod?.Dispose();
                _terrainList.RemoveAt(i);
            }
        }
    }

    public void Dispose()
    {
        _batcher.Dispose();
        foreach (var t in _terrainList)
        {
            t.Lod?.Dispose();
        }

        _meshes.Dispose();
        Raylib.UnloadTexture(_disc);
        _blobShadows.Dispose();
        _textured.Dispose();
        _untextured.Dispose();
        _water?.Dispose();
        _shadowedTextured?.Dispose();
        _shadowedUntextured?.Dispose();
        _sunShadows?.Dispose();
        _sky.Dispose();
    }

    private void DrawSkyGradient(EngineCamera camera, SkySettings sky, int width, int height)
    {
        // The horizon's height on screen follows the camera's pitch; above it the gradient, below it the horizon colour.
        var f = camera.Transform.Forward;
        // The view direction flattened onto the ground. Its length nears zero when looking
        // straight up or down, where no horizon is in view and the screen is all sky or all
        // ground.
        var flat = new Vector3(f.X, 0, f.Z);
        float horizonY = height * 0.5f;
        if (flat.LengthSquared() > 1e-6f)
        {
            // A point 10,000 units ahead at eye height projects practically onto the horizon. A
            // level camera on a 720-pixel view gives row 360; pitching up moves the row down and
            // enlarges the sky.
            var (p, inFront) = camera.WorldToScreen(camera.Transform.Position + (Vector3.Normalize(flat) * 1e4f), width, height);
            horizonY = inFront ? p.Y : (f.Y > 0 ? height : 0);
        }
        else
        {
            horizonY = f.Y > 0 ? height : 0;
        }

        // Rows of sky from the top: 0 means none is in view, the full height means nothing else
        // is.
        int h = (int)Math.Clamp(horizonY, 0, height);
        var below = sky.FogEnabled ? sky.FogColor : sky.HorizonColor;
        if (sky.TopColor.A == 255 && sky.HorizonColor.A == 255 && below.A == 255)
        {
            // All opaque: the clear paints below the horizon for free, and the gradient above it needs no blending.
            Raylib.ClearBackground(ToRl(below));
            if (h > 0)
            {
                SetBlending(false);
                Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(sky.TopColor), ToRl(sky.HorizonColor));
                // raylib queues shapes, so the rectangle must be flushed while blending is off;
                // otherwise it would be drawn with whatever state is set later.
                Rlgl.DrawRenderBatchActive();
                SetBlending(true);
            }

            return;
        }

        // Some colour is translucent here, so both rectangles are blended over the camera's clear
        // colour.
        Raylib.ClearBackground(ToRl(camera.ClearColor));
        if (h > 0)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, h, ToRl(sky.TopColor), ToRl(sky.HorizonColor));
        }

        if (h < height)
        {
            Raylib.DrawRectangle(0, h, width, height - h, ToRl(below));
        }
    }

    private void SetFrameUniforms(RenderingSystem rendering, SkySettings sky, Vector3 eye, float far)
    {
        var sun = rendering.Sun;
        var sunDir = sun != null ? Vector3.Normalize(sun.Direction) : -Vector3.UnitY;
        var sunColor = sun != null ? ToVec3(sun.Color) * sun.Intensity : Vector3.Zero;
        var ambient = ToVec3(sky.AmbientColor) * sky.AmbientIntensity;
        var fog = sky.FogEnabled ? new Vector2(sky.FogStart, MathF.Max(sky.FogEnd, sky.FogStart + 0.01f)) : new Vector2(far * 10, far * 11);
        _fog = fog;
        _textured.SetFrame(sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
        _untextured.SetFrame(sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
        // The water's and the shadows' programs are compiled when first needed: compiling costs start-up time.
        _water?.SetFrame(sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
        _waterFrame = (sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
        if (_sunShadows is { Active: true } map)
        {
            _shadowedTextured ??= new LitProgram(SunShadowShaders.ReceiverVertex, SunShadowShaders.ReceiverFragment);
            _shadowedUntextured ??= new LitProgram(SunShadowShaders.ReceiverVertex, SunShadowShaders.ReceiverFragmentUntextured);
            _shadowedTextured.SetFrame(sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
            _shadowedTextured.SetShadow(map.LightViewProjection, map.Depth, ShadowStrength);
            _shadowedUntextured.SetFrame(sunDir, sunColor, ambient, eye, ToVec3(sky.FogColor));
            _shadowedUntextured.SetShadow(map.LightViewProjection, map.Depth, ShadowStrength);
        }
    }

    private void DrawDome(SkySettings sky, Vector3 eye, float far)
    {
        // The dome sits on the viewer and turns by the sky's rotation; it writes no depth and is drawn after the
        // opaque world, so only the sky's own pixels are shaded.
        var m = sky.SkyMaterial!;
        // Nine tenths of the far distance keeps the dome inside the far plane, which would
        // otherwise clip it.
        float radius = far * 0.9f;
        // Row-vector order: scale, turn, then move to the eye. The rotation property is in degrees
        // and negated, so 90 becomes a turn of -π/2.
        var world = Matrix4x4.CreateScale(radius) * Matrix4x4.CreateRotationY(-m.GetFloat(SkySettings.RotationProperty) * MathF.PI / 180f) * Matrix4x4.CreateTranslation(eye);
        SetBlending(false);
        Rlgl.DisableDepthMask();
        // The viewer is inside the dome, so culling is off and its triangles show whichever way
        // they wind.
        Rlgl.DisableBackfaceCulling();
        var texture = _textures.Get(m.Texture);
        foreach (var part in _meshes.Get(_dome))
        {
            _sky.Draw(part.Mesh, texture, ToRl(m.Color), ToVec3(m.Emissive), ToVec3(sky.TopColor), ToVec3(sky.HorizonColor), world);
            DrawCalls++;
            Vertices += part.Mesh.VertexCount;
        }

        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    private void Collect(RenderingSystem rendering, EngineCamera camera, float aspect, int height)
    {
        _opaque.Clear();
        _transparent.Clear();
        var viewProj = camera.ViewMatrix * camera.ProjectionMatrix(aspect);
        var planes = _planes;
        FrustumPlanes(viewProj, planes);
        var eye = camera.Transform.Position;
        float pixelsPerUnit = height / (2 * MathF.Tan(camera.FieldOfView * MathF.PI / 360f));
        var renderers = _loose;
        float drawDistance = RenderQuality.DrawDistanceScale;
        float smallest = SmallestPixels(camera);
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.MainViewOnly && camera.Target != null)
            {
                continue;
            }

            var mesh = r.Mesh!;
            var material = r.Material!;
            var world = r.Transform.WorldMatrix;
            var centre = Vector3.Transform(mesh.BoundsCenter, world);
            float scale = AxisScale.Largest(world);
            float radius = mesh.BoundsRadius * scale;
            if (!Visible(planes, centre, radius) || TooSmall(camera, centre, radius, eye, pixelsPerUnit))
            {
                Culled++;
                continue;
            }

            if (TerrainLod.Enabled && mesh.TriangleCount >= TerrainLod.MinTriangles && !material.IsTransparent && Terrain(mesh) is { } terrain)
            {
                AddTerrain(r, terrain, world, scale, eye, pixelsPerUnit);
                continue;
            }

            var drawn = mesh;
            float distanceSquared = Vector3.DistanceSquared(eye, centre);
            float far = r.FarDistance * drawDistance;
            if (r.FarDistance > 0 && distanceSquared > far * far)
            {
                if (r.FarMesh == null)
                {
                    Culled++;
                    continue;
                }

                drawn = r.FarMesh;
            }

            var item = new DrawItem(drawn, material, world, scale, distanceSquared, null);
            if (material.IsTransparent)
            {
                _transparent.Add(item);
            }
            else
            {
                _opaque.Add(item);
            }
        }

        _runs.Clear();
        _runVertices.Clear();
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var batch = batches[i];
            Upload(batch);

            if (!Visible(planes, batch.Center, batch.Radius))
            {
                Culled++;
                continue;
            }

            // Only the pieces in view, at the detail their distance asks for; neighbours in index order draw as one run.
            int first = _runs.Count;
            foreach (var range in batch.Ranges)
            {
                if (!range.DrawnFrom(eye, drawDistance, smallest, pixelsPerUnit) || !Visible(planes, range.Center, range.Radius))
                {
                    Culled++;
                    continue;
                }

                int last = _runs.Count - 1;
                if (last >= first && _runs[last].First + _runs[last].Count == range.FirstIndex)
                {
                    _runs[last] = (_runs[last].First, _runs[last].Count + range.IndexCount);
                    _runVertices[last] += range.VertexCount;
                }
                else
                {
                    _runs.Add((range.FirstIndex, range.IndexCount));
                    _runVertices.Add(range.VertexCount);
                }
            }

            if (_runs.Count > first)
            {
                _opaque.Add(new DrawItem(BatchMesh, batch.Material, Matrix4x4.Identity, 1, Vector3.DistanceSquared(eye, batch.Center), batch.Parts, first, _runs.Count - first));
            }
        }

        // Opaque: near to far, so the depth test spares the shading of what is hidden (batching already made draws few);
        // transparent: far to near.
        _opaque.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        _transparent.Sort(static (a, b) => b.Distance.CompareTo(a.Distance));
    }

    private void DrawItemNow(in DrawItem item, bool opaquePass)
    {
        // A batch's runs index its one whole part.
        if (item.RunCount > 0 && item.Parts is { Length: 1 } whole)
        {
            DrawBatchRuns(item, whole[0], opaquePass);
            return;
        }

        var parts = item.Parts ?? _meshes.Get(item.Mesh);
        foreach (var part in parts)
        {
            // Parts of a split mesh are culled one by one; a single part was culled with its renderer.
            if (parts.Length > 1 && !Visible(_planes, Vector3.Transform(part.Center, item.World), part.Radius * item.Scale))
            {
                Culled++;
                continue;
            }

            _receiving = _sunShadows is { Active: true } map && map.Receives(Vector3.Transform(part.Center, item.World), part.Radius * item.Scale);
            DrawMesh(part, item.Material, item.World, fogFree: false, opaquePass);
            _receiving = false;
            if (VerticesByMesh != null)
            {
                VerticesByMesh[item.Mesh.Name] = VerticesByMesh.GetValueOrDefault(item.Mesh.Name) + part.Mesh.VertexCount;
            }
        }
    }

    /// <summary>The pieces of a static batch that are in view, in one set-up.</summary>
    private void DrawBatchRuns(in DrawItem item, in GpuPart part, bool opaquePass)
    {
        var m = item.Material;
        _receiving = _sunShadows is { Active: true } map && map.Receives(part.Center, part.Radius);
        SetBlending(!opaquePass || part.Translucent || _textures.IsTranslucent(m.Texture));
        var program = m.Texture != null ? _textured : _untextured;
        if (_receiving)
        {
            program = (m.Texture != null ? _shadowedTextured : _shadowedUntextured) ?? program;
        }

        _receiving = false;
        var runs = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_runs).Slice(item.RunFirst, item.RunCount);
        program.DrawRuns(part.Mesh, ToRl(m.Color), _textures.Get(m.Texture), m.Unlit, ToVec3(m.Emissive), _fog, runs);
        int vertices = 0;
        for (int i = item.RunFirst; i < item.RunFirst + item.RunCount; i++)
        {
            vertices += _runVertices[i];
        }

        DrawCalls += item.RunCount;
        Vertices += vertices;
        if (VerticesByMesh != null)
        {
            VerticesByMesh[item.Mesh.Name] = VerticesByMesh.GetValueOrDefault(item.Mesh.Name) + vertices;
        }
    }

    private TerrainLod? Terrain(BusGame.Engine.Rendering.Mesh mesh)
    {
        if (_terrains.TryGetValue(mesh, out var entry))
        {
            // A changed version means the mesh was edited after the levels were built, so they are
            // disposed and rebuilt. The old key must go as well, because Add throws on a
            // duplicate.
            if (entry.Version == mesh.Version)
            {
                return entry.Lod;
            }

            entry.Lod?.Dispose();
            _terrainList.Remove(entry);
            _terrains.Remove(mesh);
        }

        entry = new TerrainEntry(mesh.Version, TerrainLod.TryBuild(mesh), new WeakReference<BusGame.Engine.Rendering.Mesh>(mesh));
        _terrains.Add(mesh, entry);
        _terrainList.Add(entry);
        return entry.Lod;
    }

    /// <summary>Height-field terrain: each chunk in view at the coarsest level that looks the same from here.</summary>
    private void AddTerrain(MeshRenderer r, TerrainLod terrain, Matrix4x4 world, float scale, Vector3 eye, float pixelsPerUnit)
    {
        // Distances are measured in the mesh's own space; the smallest axis scale keeps them on the near side.
        Matrix4x4.Invert(world, out var inverse);
        var localEye = Vector3.Transform(eye, inverse);
        float minScale = AxisScale.Smallest(world);
        float heightScale = new Vector3(world.M21, world.M22, world.M23).Length();
        float perUnit = pixelsPerUnit * heightScale / MathF.Max(minScale, 1e-6f);
        var chunks = terrain.Chunks;
        for (int i = 0; i < chunks.Count; i++)
        {
            var chunk = chunks[i];
            var centre = Vector3.Transform(chunk.Center, world);
            if (!Visible(_planes, centre, chunk.Radius * scale))
            {
                Culled++;
                continue;
            }

            float distance = Vector3.Distance(localEye, Vector3.Clamp(localEye, chunk.Min, chunk.Max));
            float worldDistance = distance * minScale;
            float visibility = 1 - Math.Clamp((worldDistance - _fog.X) / MathF.Max(_fog.Y - _fog.X, 0.001f), 0, 1);
            int level = terrain.Level(chunk, distance, perUnit, visibility);
            _opaque.Add(new DrawItem(r.Mesh!, r.Material!, world, scale, Vector3.DistanceSquared(eye, centre), chunk.Parts[level]));
        }
    }

    private void DrawMesh(in GpuPart part, EngineMaterial m, Matrix4x4 world, bool fogFree, bool opaquePass)
    {
        // Blending a fully opaque surface changes no pixel but costs software GL a read and a mix per pixel.
        SetBlending(!opaquePass || part.Translucent || _textures.IsTranslucent(m.Texture));
        var program = m.Texture != null ? _textured : _untextured;
        if (_receiving)
        {
            program = (m.Texture != null ? _shadowedTextured : _shadowedUntextured) ?? program;
        }
        if (m.HasFloat(EngineMaterial.WavesProperty))
        {
            if (_water == null)
            {
                _water = new LitProgram(WaterShaders.Vertex, WaterShaders.Fragment);
                var (sunDir, sunColor, ambient, eye, fogColor) = _waterFrame;
                _water.SetFrame(sunDir, sunColor, ambient, eye, fogColor);
            }

            program = _water;
            _water.SetWaves((float)Raylib.GetTime(), m.GetFloat(EngineMaterial.WavesProperty));
        }
        var fog = fogFree ? new Vector2(1e9f, 1e9f + 1) : _fog;
        program.Draw(part.Mesh, ToRl(m.Color), _textures.Get(m.Texture), m.Unlit, ToVec3(m.Emissive), fog, world);
        DrawCalls++;
        Vertices += part.Mesh.VertexCount;
    }

    /// <summary>
    /// Skips redundant GL calls by comparing with the remembered state. It does not flush raylib's
    /// queue, so a caller with queued shapes must do that first.
    /// </summary>
    private void SetBlending(bool on)
    {
        if (on == _blending)
        {
            return;
        }

        if (on)
        {
            Rlgl.EnableColorBlend();
        }
        else
        {
            Rlgl.DisableColorBlend();
        }

        _blending = on;
    }

    private void DrawParticles(RenderingSystem rendering, Camera3D rlCamera)
    {
        var effects = rendering.ParticleEffects;
        if (effects.Count == 0)
        {
            return;
        }

        Rlgl.DisableDepthMask();
        for (int e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            if (effect.ParticleCount == 0)
            {
                continue;
            }

            var texture = effect.Texture != null ? _textures.Get(effect.Texture) : _disc;
            if (effect.Additive)
            {
                Raylib.BeginBlendMode(BlendMode.Additive);
            }

            // Effects in Points mode are drawn at half the size SizeAt returns.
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

        // Billboards are queued, so they are flushed while depth writes are still off; after the
        // next call they would write depth.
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
        // The near plane uses the third column alone because clip depth runs from 0 to w here, not
        // from -w to w.
        planes[4] = ToPlane(c3);
        planes[5] = ToPlane(c4 - c3);
    }

    /// <summary>
    /// Dividing by the normal's length makes the plane equation yield true distances, which Visible
    /// can compare with a radius: (0, 0, 2, 10) becomes (0, 0, 1, 5).
    /// </summary>
    private static Plane ToPlane(Vector4 v)
    {
        float len = new Vector3(v.X, v.Y, v.Z).Length();
        return new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len);
    }

    /// <summary>
    /// Nothing narrower than this is drawn by any camera: a thing under a pixel and a half wide only flickers in and out
    /// between pixels as the view moves, and software GL still pays for all its vertices.
    /// </summary>
    public const float LeastDrawnPixels = 1.5f;

    private static float SmallestPixels(EngineCamera camera) => MathF.Max(camera.SmallestDrawnPixels, LeastDrawnPixels);

    /// <summary>Whether the camera leaves the sphere out as narrower on screen than its smallest drawn size.</summary>
    internal static bool TooSmall(EngineCamera camera, Vector3 centre, float radius, Vector3 eye, float pixelsPerUnit)
    {
        float smallest = SmallestPixels(camera);
        float distance = Vector3.Distance(eye, centre);
        return distance > radius && 2 * radius * pixelsPerUnit < smallest * distance;
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly behind one plane: with radius 2, a distance of
    /// -1.5 stays and -2.5 goes. A sphere outside near a frustum corner may still pass, which costs
    /// a draw but loses nothing.
    /// </summary>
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

    private static Texture2D MakeDisc()
    {
        const int size = 32;
        var pic = new Picture(size, size, "particle disc");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - (size / 2f)) / (size / 2f), dy = (y + 0.5f - (size / 2f)) / (size / 2f);
                // Opaque out to about 0.29 of the radius, then fading to nothing at the rim.
                // Halfway out, 1.4 * 0.5 = 0.7 gives an alpha of 178.
                float a = Math.Clamp(1.4f * (1 - MathF.Sqrt((dx * dx) + (dy * dy))), 0, 1);
                pic[x, y] = new EngineColor(255, 255, 255, (byte)(a * 255));
            }
        }

        // The image only borrows the managed pixels, so they stay pinned until the upload returns,
        // and the image must not be unloaded through raylib.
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
            // The inclusive bound repeats the first column at the end, so the texture's u can
            // reach 1 at the seam. That makes 33 vertices per ring and 297 over the 9 rings.
            for (int l = 0; l <= slices; l++)
            {
                float theta = 2 * MathF.PI * l / slices;
                // Lowering the dome by 0.08 puts its rim slightly below eye level: y runs from
                // 0.92 at the top to -0.08.
                var n = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi) - 0.08f, MathF.Sin(phi) * MathF.Sin(theta));
                b.AddVertex(n, -Vector3.Normalize(n), new Vector2(l / (float)slices, s / (float)stacks));
            }
        }

        for (int s = 0; s < stacks; s++)
        {
            for (int l = 0; l < slices; l++)
            {
                // Each ring takes slices + 1 indices, so the vertex below i is i + 33; ring 1
                // starts at index 33.
                int i = (s * (slices + 1)) + l;
                b.AddTriangle(i, i + slices + 1, i + 1);
                b.AddTriangle(i + 1, i + slices + 1, i + slices + 2);
            }
        }

        return b.Build("sky dome");
    }

    private static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Scales channels from 0–255 to 0–1 and drops alpha.
    /// </summary>
    private static Vector3 ToVec3(EngineColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    private sealed record TerrainEntry(int Version, TerrainLod? Lod, WeakReference<BusGame.Engine.Rendering.Mesh> Mesh);

    /// <param name="RunFirst">For a static batch, its first run of indices in view (in the frame's list of runs).</param>
    private readonly record struct DrawItem(BusGame.Engine.Rendering.Mesh Mesh, EngineMaterial Material, Matrix4x4 World, float Scale, float Distance, GpuPart[]? Parts, int RunFirst = 0, int RunCount = 0);
}
