using BusGame.Engine.Core;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>The boot scene: creates the services that live for the whole game, then moves straight on to the logo.</summary>
public static class BootSceneBuilder
{
    public static void Build(Scene scene)
    {
        GameServices.Install();
        new SceneObject("boot").AddComponent<SceneLoad>();
    }
}
