using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// What happens once the world of a launch exists and before its first scene: the player's data is opened, the
/// launch switches applied and, for a direct start, the scene-surviving services created.
/// </summary>
public static class GameLaunch
{
    /// <summary>Opens the store, the analytics log and the settings in <paramref name="dataFolder"/>.</summary>
    public static void OpenData(World world, string dataFolder)
    {
        CrashLog.Enable(dataFolder);

        // Work the first scene needs that depends on nothing here starts at once, on other cores.
        DatabaseFile.WarmUp();
        BuilderWarmUp.Start();
        MusicSynth.WarmUp();
        SoundSynth.WarmUp();
        DesktopNotificationService.SystemReminders = true;
        GameSettings.Current = GameSettings.Load(dataFolder);
        GameSettings.Current.Player.Apply(GameSettings.FileName);
        PrefStore.OpenFile(dataFolder);

        // A player who switched the sound off expects the next launch to start silent too.
        SoundSetting.Apply();
        AnalyticsLog.OpenFile(dataFolder);
        AnalyticsLog.Attach(world);
    }

    /// <summary>
    /// The scene to start with. The normal launch starts at the boot scene; a level named on the command line is
    /// selected and started directly (its services are created first, as the boot scene would), and a development
    /// start at another scene does the same.
    /// </summary>
    public static string StartScene(bool noAds, LevelArgument? level, string? scene)
    {
        if (noAds || GameSettings.Current.Player.AdsOff)
        {
            RemoteConfigManager.ForceAdsOff();
        }

        if (level is { } l)
        {
            l.Select();
            GameServices.Install();
            return l.SceneName;
        }

        if (!string.IsNullOrEmpty(scene) && scene != GameSceneNames.Boot)
        {
            GameServices.Install();
            return scene;
        }

        return GameSceneNames.Boot;
    }
}
