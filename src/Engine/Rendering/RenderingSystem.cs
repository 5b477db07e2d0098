using BusGame.Engine.Core;

namespace BusGame.Engine.Rendering;

/// <summary>
/// What the window draws: the renderers, cameras, lights and particle effects active in the world, and the sky.
/// Components join when they become active in the world and leave when they stop being active, so the window
/// never walks the object tree. Particle effects are simulated here after the after-every-frame hooks.
/// </summary>
public sealed class RenderingSystem : EngineSystem
{
    private readonly List<MeshRenderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<DirectionalLight> _lights = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<BlobShadow> _blobShadows = new();

    public override int Order => 100;

    public SkySettings Sky { get; set; } = new();

    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    public IReadOnlyList<Camera> Cameras => _cameras;

    public IReadOnlyList<ParticleEffect> ParticleEffects => _particles;

    public IReadOnlyList<BlobShadow> BlobShadows => _blobShadows;

    /// <summary>The first enabled sun active in the world, or null (ambient light only).</summary>
    public DirectionalLight? Sun
    {
        get
        {
            foreach (var l in _lights)
            {
                if (l.Enabled)
                {
                    return l;
                }
            }

            return null;
        }
    }

    internal void Add(MeshRenderer r) => AddOnce(_renderers, r);

    internal void Remove(MeshRenderer r) => _renderers.Remove(r);

    internal void Add(Camera c) => AddOnce(_cameras, c);

    internal void Remove(Camera c) => _cameras.Remove(c);

    internal void Add(DirectionalLight l) => AddOnce(_lights, l);

    internal void Remove(DirectionalLight l) => _lights.Remove(l);

    internal void Add(ParticleEffect p) => AddOnce(_particles, p);

    internal void Remove(ParticleEffect p) => _particles.Remove(p);

    internal void Add(BlobShadow s) => AddOnce(_blobShadows, s);

    internal void Remove(BlobShadow s) => _blobShadows.Remove(s);

    protected internal override void AfterLateUpdate()
    {
        for (int i = 0; i < _particles.Count; i++)
        {
            var p = _particles[i];
            World.Guard(p, static e => e.Simulate());
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
