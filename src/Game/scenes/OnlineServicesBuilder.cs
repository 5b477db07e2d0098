using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using BusGame.Services;

namespace BusGame.Scenes;

/// <summary>
/// The online services that live from the first scene to the end: the remote configuration with its update panel,
/// the registry of remote keys the advertisement service uses, and, when the settings ask for it, the
/// connectivity watchdog with its no-internet panel; and the reminders while the player is away.
/// </summary>
public static class OnlineServicesBuilder
{
    /// <summary>Above every scene's canvases, below the advertisements.</summary>
    public const int CanvasSortOrder = 25000;

    public const string RootName = "OnlineServices";

    /// <summary>Creates the services unless they exist; the advertisement service must exist already.</summary>
    public static void Install()
    {
        if (RemoteConfigHandler.Instance != null)
        {
            return;
        }

        var root = new SceneObject(RootName);
        root.SurviveSceneLoads();
        var canvas = Ui.Canvas("online_canvas", CanvasSortOrder, root);

        var handler = root.AddComponent<RemoteConfigHandler>();
        var manager = root.AddComponent(new RemoteConfigManager());
        manager.Update_Panel = UpdatePanel(canvas, manager);

        var notifications = root.AddComponent<DesktopNotifications>();
        root.AddComponent(new NotificationController { desktopNotifications = notifications });

        // Off unless the player asks for it: the game plays offline.
        if (GameSettings.Current.InternetWatchdog)
        {
            var watchdog = root.AddComponent(new InternetChecker());
            watchdog.noInternetPanel = NoInternetPanel(canvas, watchdog);
        }

        if (AdService.Instance is { } ads)
        {
            // The remote switch is read at every close of an interstitial, however it was set.
            ads.FollowAppOpenAfterInterstitial(static () => RemoteConfigManager.Show_App_open_After_Inter);
            handler.RegisterAdService(ads);
        }
    }

    /// <summary>The watchdog's panel: what is wrong and a retry button, over a shade that stops every tap.</summary>
    public static SceneObject NoInternetPanel(SceneObject canvas, InternetChecker watchdog)
    {
        var panel = new SceneObject("noInternetPanel", canvas);
        var shade = Ui.Panel(panel, "shade", new Color(6, 10, 20, 215));
        shade.BlocksPointer = true;
        var card = Ui.Panel(panel, "card", Ui.PanelDark, 24).At(Ui.Center, 0, 0, 720, 380);
        Ui.Label(card.Owner, "title", "No internet connection", 46, Color.White).At(Ui.Top, 0, 34, 640, 64);
        Ui.Label(card.Owner, "text", "The game is paused until the internet answers.\nCheck your connection or sign in to the network, then retry.", 26, Ui.Muted).At(Ui.Center, 0, -16, 660, 110);
        Ui.Button(card.Owner, "retry", "Retry", Ui.Accent, watchdog.OnRetryButtonPressed).At(Ui.Bottom, 0, -40, 300, 76).Keys("Enter", Key.Enter);
        panel.SetActive(false);
        return panel;
    }

    /// <summary>The version gate's prompt: update (the store page) or later (back to the game), over a shade that stops every tap.</summary>
    public static SceneObject UpdatePanel(SceneObject canvas, RemoteConfigManager manager)
    {
        var panel = new SceneObject("Update_Panel", canvas);
        var shade = Ui.Panel(panel, "shade", new Color(6, 10, 20, 215));
        shade.BlocksPointer = true;
        var card = Ui.Panel(panel, "card", Ui.PanelDark, 24).At(Ui.Center, 0, 0, 720, 380);
        Ui.Label(card.Owner, "title", "Update available", 48, Color.White).At(Ui.Top, 0, 34, 640, 64);
        Ui.Label(card.Owner, "text", "A new version of the game is ready.\nUpdate now for the latest buses and routes.", 28, Ui.Muted).At(Ui.Center, 0, -16, 640, 110);
        Ui.Button(card.Owner, "update", "Update", Ui.Positive, manager.Rate_Us_UPdate).At(Ui.Bottom, -150, -40, 260, 76).Keys("Enter", Key.Enter);
        Ui.Button(card.Owner, "later", "Later", new Color(84, 96, 120), () =>
        {
            manager.time_sclae_1();
            panel.SetActive(false);
        }).At(Ui.Bottom, 150, -40, 260, 76).Keys("Esc", Key.Escape);
        panel.SetActive(false);
        return panel;
    }
}
