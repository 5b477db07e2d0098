using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Services;

/// <summary>Creates the services that live from the first scene until the game ends.</summary>
public static class GameServices
{
    private static SceneObject? _storeWarning;

    static GameServices()
    {
        ProcessWide.OnReset(static () => _storeWarning = null);
    }

    /// <summary>Creates the advertisement facade with its loading overlay, and the advertisement service, unless they exist.</summary>
    public static void Install()
    {
        if (CallAds.instance == null)
        {
            var root = new SceneObject("CallAds");
            var facade = root.AddComponent<CallAds>();
            facade.Loading_Panel = BuildLoadingOverlay(root);
        }

        if (AdService.Instance == null)
        {
            AdService.Create();
        }
    }

    /// <summary>A strip over every scene that tells the player their progress is not being kept; a new text replaces it, null takes it away.</summary>
    public static void ShowStoreWarning(string? text)
    {
        if (SceneObject.Exists(_storeWarning))
        {
            _storeWarning!.SetActive(false);
            _storeWarning.Destroy();
        }

        _storeWarning = null;
        if (text == null)
        {
            return;
        }

        var canvas = Ui.Canvas("store_warning", 20000);
        canvas.SurviveSceneLoads();
        var strip = Ui.Panel(canvas, "strip", new Color(150, 30, 30, 230), 12).At(Ui.Bottom, 0, -76, 900, 40);
        strip.BlocksPointer = false;
        Ui.Label(strip.Owner, "text", text, 22, Color.White);
        _storeWarning = canvas;
    }

    private static SceneObject BuildLoadingOverlay(SceneObject parent)
    {
        var canvas = Ui.Canvas("Loading_Panel", 400, parent);
        Ui.LoadingCover(canvas, "cover", "Loading…", new Color(10, 14, 24, 225), 3f).SetActive(true);
        canvas.SetActive(false);
        return canvas;
    }
}
