using BusGame.Engine.Rendering;

namespace BusGame.Art;

/// <summary>
/// Painted pictures shared by key for as long as anything shows them. A picture that nothing holds any more goes with
/// the scene that showed it, and is painted again when a later scene asks: the menu's avatars, flags, cards and
/// showroom art held for good cost a level played from the menu about 9 MB of pixels, and as much again in the
/// graphics driver's copies, which the window frees only once their pictures are gone.
/// </summary>
public sealed class PictureCache<TKey> where TKey : notnull
{
    private readonly Dictionary<TKey, WeakReference<Picture>> _pictures = new();

    /// <summary>The picture for <paramref name="key"/>, painted by <paramref name="paint"/> when there is none alive.</summary>
    public Picture Get(TKey key, Func<TKey, Picture> paint)
    {
        lock (_pictures)
        {
            if (_pictures.TryGetValue(key, out var held) && held.TryGetTarget(out var picture))
            {
                return picture;
            }

            picture = paint(key);
            if (held != null)
            {
                held.SetTarget(picture);
            }
            else
            {
                _pictures[key] = new WeakReference<Picture>(picture);
            }

            return picture;
        }
    }
}
