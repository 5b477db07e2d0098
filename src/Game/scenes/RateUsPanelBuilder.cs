/*
 * Builds the rate-us overlay and wires it to one rateuspanel controller. The controller is created
 * first because the star and button listeners call it, and its references are filled in last, once
 * the widgets exist. It sits on the canvas, above the root that gets hidden, so hiding the panel
 * does not switch off the controller's own object.
 */
using BusGame.Art;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;

namespace BusGame.Scenes;

/// <summary>The menu's rate-us panel: five stars (keys 1 to 5), the feedback line, the store button from four stars on, reset and close.</summary>
public static class RateUsPanelBuilder
{
    public const int SortOrder = 45;

    public static rateuspanel Build()
    {
        var canvas = Ui.Canvas("rate_us_canvas", SortOrder);
        var controller = canvas.AddComponent<rateuspanel>();

        // The whole overlay (shade and card) scales open from the centre; while it is on, the menu behind takes no clicks.
        var root = new SceneObject("rate_us", canvas);
        root.AddComponent<Widget>().Stretch();
        Ui.Panel(root, "shade", new Color(8, 10, 18, 170));
        var card = Ui.Panel(root, "ratePanel", new Color(18, 24, 40, 240), 26).At(Ui.Center, 0, 0, 720, 440);
        Ui.Panel(card.Owner, "band", Ui.Accent, 3).At(Ui.Top, 0, 14, 120, 6).BlocksPointer = false;
        Ui.Label(card.Owner, "title", "ENJOYING THE RIDE?", 44, Color.White).At(Ui.Top, 0, 28, 660, 56);
        Ui.Label(card.Owner, "subtitle", "Tap a star to rate the game", 22, Ui.Muted).At(Ui.Top, 0, 84, 660, 30);

        var buttons = new Button?[5];
        var images = new Image?[5];
        for (int i = 0; i < 5; i++)
        {
            // Each listener needs its own copy: a for loop has one shared i, so without this every
            // star would report 5.
            int index = i;
            var star = new SceneObject($"star_{i}", card.Owner);
            // Offsets are -224, -112, 0, 112 and 224, so the middle star is centred and 96-wide
            // stars stand 16 apart.
            images[i] = star.AddComponent(new Image { Picture = IconArt.Star, Color = rateuspanel.UnlitStar, PreserveAspect = true }).At(Ui.Top, (i - 2) * 112, 124, 96, 96);
            // For i = 2 this gives the cap "3" and Digit1 + 2, which relies on the digit keys
            // being consecutive in Key.
            buttons[i] = star.AddComponent<Button>().Keys(((char)('1' + i)).ToString(), Key.Digit1 + i);
            buttons[i]!.AddListener(() => controller.OnStarClick(index));
        }

        var thanks = Ui.Label(card.Owner, "thankYouText", string.Empty, 24, Color.White).At(Ui.Top, 0, 236, 640, 64);
        thanks.Wrap = true;

        var store = Ui.Button(card.Owner, "storeButton", "RATE ON THE STORE", Ui.Positive, controller.OpenStoreURL, 24).At(Ui.Bottom, 0, -30, 300, 70).Keys("Enter", Key.Enter);
        Ui.Button(card.Owner, "btn_rate_reset", "RESET", new Color(80, 96, 130), controller.ResetRating, 20).At(Ui.BottomLeft, 30, -30, 140, 56).Keys("Del", Key.Delete);
        Ui.Button(card.Owner, "btn_rate_close", "CLOSE", Ui.Accent, controller.ClosePanel, 22).At(Ui.BottomRight, -30, -30, 160, 56).Keys("Esc", Key.Escape);

        controller.ratePanel = root.Hidden();
        controller.thankYouText = thanks;
        controller.storeButton = store.Owner;
        // Both arrays share the zero-based index sent to OnStarClick, so their order must stay the
        // same.
        controller.starButtons = buttons;
        controller.starImages = images;
        return controller;
    }
}
