using BusGame.Engine.Core;

namespace BusGame.Services;

/// <summary>
/// Asks for the strip that tells the player their progress will not be kept. Whatever notices a store that cannot
/// keep progress calls <see cref="Show"/>; the scene side sets <see cref="Presenter"/>, the one that draws it.
/// </summary>
public static class StoreWarning
{
    /// <summary>Draws the strip with a text; the same for every world, set when the build list is made.</summary>
    public static Action<string>? Presenter { get; set; }

    public static void Show(string text)
    {
        if (Presenter is { } present)
        {
            present(text);
        }
        else
        {
            Log.Warning(text);
        }
    }
}
