/*
 * Ties each scene name and index to the method that builds it, so a scene can be looked up by
 * either and then constructed.
 */
using BusGame.Engine.Core;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>The build list of the game: every scene by name and position.</summary>
public static class GameScenes
{
    /// <summary>
    /// Builders are passed as method references, not called here. A new scene needs a name, an
    /// index and a builder taking a Scene.
    /// </summary>
    public static SceneRegistry CreateRegistry() => new SceneRegistry()
        .Add(GameSceneNames.Boot, GameSceneNames.BootIndex, BootSceneBuilder.Build)
        .Add(GameSceneNames.Logo, GameSceneNames.LogoIndex, LogoSceneBuilder.Build)
        .Add(GameSceneNames.Splash, GameSceneNames.SplashIndex, SplashSceneBuilder.Build)
        .Add(GameSceneNames.MainMenu, GameSceneNames.MainMenuIndex, MainMenuSceneBuilder.Build)
        .Add(GameSceneNames.Offroad, GameSceneNames.OffroadIndex, OffroadSceneBuilder.Build)
        .Add(GameSceneNames.City, GameSceneNames.CityIndex, CitySceneBuilder.Build)
        .Add(GameSceneNames.FreeDrive, GameSceneNames.FreeDriveIndex, FreeDriveSceneBuilder.Build);
}
