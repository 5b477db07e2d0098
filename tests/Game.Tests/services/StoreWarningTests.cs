/*
 * Checks that a warning raised through StoreWarning.Show in one scene is still active, with its
 * text intact, after another scene has loaded.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Scenes;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Game.Tests.Services;

public class StoreWarningTests
{
    [Fact]
    public void Asking_for_the_warning_shows_its_text_in_a_strip_that_stays_over_every_scene()
    {
        using var host = new HeadlessHost(GameScenes.CreateRegistry());
        host.Load(GameSceneNames.Logo);
        StoreWarning.Show("Progress will not be kept.");
        // The warning went up under the logo scene, so a strip owned by that scene would be gone
        // after this load.
        host.World.LoadScene(GameSceneNames.Splash);
        host.Step(2);

        var strip = host.World.FindByName("store_warning");
        Assert.NotNull(strip);
        Assert.True(strip.IsActiveInWorld);
        Assert.Equal("Progress will not be kept.", strip.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(GameSceneNames.Splash, host.Scene.Name);
    }
}
