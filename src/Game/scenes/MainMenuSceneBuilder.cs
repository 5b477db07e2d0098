using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Rendering;

namespace BusGame.Scenes;

/// <summary>The menu scene's backdrop and title; the panels of the menu are built on top of it.</summary>
public static class MainMenuSceneBuilder
{
    private static Engine.Rendering.Picture? _backdrop;

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("menu_canvas");
        Ui.Panel(canvas, "backdrop", Color.White, 0, _backdrop ??= BrandArt.Landscape(960, 540, dusk: true));
        Ui.Panel(canvas, "shade", new Color(8, 12, 24, 90));
        Ui.Label(canvas, "title", BrandArt.GameTitle, 96, Color.White).At(Ui.Top, 0, 70, 1000, 120);
        Ui.Label(canvas, "subtitle", BrandArt.GameSubtitle, 32, Ui.Accent).At(Ui.Top, 0, 170, 900, 44);
    }
}
