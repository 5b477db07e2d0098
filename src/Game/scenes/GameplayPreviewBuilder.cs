using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// Stands in for a gameplay scene whose content is not built yet: it names the selected level and offers the way home,
/// so a player who gets here is never stuck.
/// </summary>
public static class GameplayPreviewBuilder
{
    public static void Build(Scene scene, GameMode? mode)
    {
        var canvas = Ui.Canvas("preview_canvas");
        Ui.Panel(canvas, "backdrop", new Color(26, 34, 52));
        string title = mode switch
        {
            GameMode.Offroad => $"Offroad · Level {SelectionState.OffroadLevel + 1}",
            GameMode.City => $"City · Level {SelectionState.CityLevel + 1}",
            _ => "Free drive",
        };
        Ui.Label(canvas, "title", title, 64, Color.White).At(Ui.Center, 0, -80, 1000, 90);
        Ui.Label(canvas, "note", "This road is still being paved.", 30, Ui.Muted).At(Ui.Center, 0, 0, 1000, 50);
        Ui.Button(canvas, "home", "HOME", Ui.Accent, () => World.Current?.LoadScene(GameSceneNames.MainMenu)).At(Ui.Center, 0, 110, 260, 80);
    }
}
