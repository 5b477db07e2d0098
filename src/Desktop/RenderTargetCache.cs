using BusGame.Engine.Rendering;
using Raylib_cs;

namespace BusGame.Desktop;

/// <summary>
/// The GPU render textures behind the engine's <see cref="RenderTarget"/>s, made on first use. The world renderer
/// draws into them; the interface shows them. A scene change frees them all (the next frame remakes what is still used).
/// </summary>
internal sealed class RenderTargetCache : IDisposable
{
    private readonly Dictionary<RenderTarget, RenderTexture2D> _textures = new();

    public RenderTexture2D Get(RenderTarget target)
    {
        if (!_textures.TryGetValue(target, out var texture))
        {
            texture = Raylib.LoadRenderTexture(target.Width, target.Height);
            _textures.Add(target, texture);
        }

        return texture;
    }

    /// <summary>The texture already drawn for a target, or false when none has been drawn yet.</summary>
    public bool TryGet(RenderTarget target, out RenderTexture2D texture) => _textures.TryGetValue(target, out texture);

    public void Clear()
    {
        foreach (var texture in _textures.Values)
        {
            Raylib.UnloadRenderTexture(texture);
        }

        _textures.Clear();
    }

    public void Dispose() => Clear();
}
