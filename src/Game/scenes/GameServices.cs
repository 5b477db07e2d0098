using System.Runtime.CompilerServices;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>Creates the services that live from the first scene until the game ends.</summary>
public static class GameServices
{
    private static readonly WorldLocal<StrongBox<SceneObject?>> StoreWarningStrip = new(static () => new());

    private static SceneObject? _storeWarning
    {
        get => StoreWarningStrip.Value.Value;
        set => StoreWarningStrip.Value.Value = value;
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

        OnlineServicesBuilder.Install();
        AppInfo.LinkFailed = ShowLinkNotice;
    }

    /// <summary>A short notice, over every scene, with the address of a link that no browser could open.</summary>
    public static void ShowLinkNotice(string url)
    {
        var world = World.Current;
        var notice = world?.FindByName("link_notice");
        if (notice == null)
        {
            var canvas = Ui.Canvas("link_notice_canvas", 20001);
            canvas.SurviveSceneLoads();
            var strip = Ui.Panel(canvas, "link_notice", new Color(24, 32, 52, 240), 12).At(Ui.Center, 110, -40, 660, 72);
            strip.BlocksPointer = false;
            Ui.Label(strip.Owner, "text", string.Empty, 20, Color.White).Fill(8).Wrap = true;
            strip.Owner.AddComponent(new TimedNotice { seconds = 6f });
            notice = strip.Owner;
        }

        notice.SetActive(false);
        notice.FindChild("text")!.GetComponent<TextLabel>()!.Text = $"No browser could open the link. You can visit it yourself: {url}";
        notice.SetActive(true);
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
