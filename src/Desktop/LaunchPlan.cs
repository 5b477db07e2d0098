using BusGame.Engine.Core;

namespace BusGame.Desktop;

/// <summary>
/// Where the scenes come from: the build list, the scene to start with, and a hook that runs once the world exists
/// (services, survivors), and what tells a headless run that its work is done (a level driven to its end). The window
/// benchmark passes its own; the game passes its build list and boot scene.
/// </summary>
public sealed record LaunchPlan(SceneRegistry Scenes, string StartScene, Action<World, DesktopOptions>? Prepare = null, Func<World, bool>? Finished = null);
