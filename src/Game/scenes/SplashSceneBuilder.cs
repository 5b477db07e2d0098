using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>The splash: the game's title art with a loading panel whose bar fills over the 5 s before the menu.</summary>
public static class SplashSceneBuilder
{
    // Shown once a run: the art is painted for the build and goes with the scene, not kept for a second showing.
    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas("splash_canvas");
        Ui.Panel(canvas, "art", Color.White, 0, BrandArt.Landscape());
        Ui.Panel(canvas, "title_band", new Color(12, 18, 34, 120)).At(Ui.Top, 0, 150, 5000, 200);
        Ui.Label(canvas, "title", BrandArt.GameTitle, 120, Color.White).At(Ui.Top, 0, 140, 1100, 150);
        Ui.Label(canvas, "subtitle", BrandArt.GameSubtitle, 36, Ui.Accent).At(Ui.Top, 0, 265, 900, 50);

        var panel = Ui.Panel(canvas, "loadingpnl", Ui.PanelDark, 24).At(Ui.Bottom, 0, -36, 640, 110);
        Ui.Label(panel.Owner, "caption", "Loading…", 28, Ui.Muted, TextAlign.Left).At(Ui.TopLeft, 32, 14, 400, 40);
        var percent = Ui.Label(panel.Owner, "percent", "0%", 28, Color.White, TextAlign.Right).At(Ui.TopRight, -32, 14, 200, 40);
        var track = Ui.Panel(panel.Owner, "track", new Color(255, 255, 255, 40), 11).At(Ui.Bottom, 0, -24, 576, 22);
        var fill = Ui.Panel(track.Owner, "fill", Ui.Accent, 11);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0;
        panel.Owner.AddComponent(new Adver_loading { targetImage = fill, percentText = percent, fillTime = (float)SPLASH.LoadingSeconds });
        panel.Owner.SetActive(false);

        new SceneObject("SPLASH").AddComponent(new SPLASH { loadingpnl = panel.Owner });
    }

}
