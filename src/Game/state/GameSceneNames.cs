/*
 * Gives scene loads their targets: SPLASH and tarnwicksplash load by these names, while SceneLoad
 * loads position 1 as a bare number, so the logo scene has to stay second for boot to reach it.
 */
namespace BusGame.State;

/// <summary>The scenes of the build list, by name and position.</summary>
public static class GameSceneNames
{
    public const string Boot = "boot";
    public const string Logo = "logo";
    public const string Splash = "splash";
    public const string MainMenu = "mainmanu";
    public const string Offroad = "offroadbus";
    public const string City = "busgame";
    public const string FreeDrive = "GamePlay";

    public const int BootIndex = 0;
    public const int LogoIndex = 1;
    public const int SplashIndex = 2;
    public const int MainMenuIndex = 3;
    public const int OffroadIndex = 4;
    public const int CityIndex = 5;
    public const int FreeDriveIndex = 6;
}
