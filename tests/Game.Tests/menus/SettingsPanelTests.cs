/*
 * Works the settings panel with keys, clicks and a drag, and checks that each choice takes effect
 * at once, is shown on its row and is stored. The first test starts the menu twice on one data
 * folder to prove that choices survive a restart; the second covers rebinding keys. Live values
 * sit in process-wide classes such as AudioMix, Canvas, RenderQuality and KeyBindings, while
 * GameSettings.Current.Player holds what is saved.
 */
using System.Numerics;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Game.Tests.Platform;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class SettingsPanelTests
{
    /// <summary>
    /// Finds a row by its page and index. The label may sit on the value object itself or on a
    /// child of it, so both are tried.
    /// </summary>
    private static string ValueText(MenuScene menu, string page, int row)
    {
        var area = menu.Find($"page_{page}/row_{row}/value_area");
        return (area.FindChild("value")!.GetComponent<TextLabel>() ?? area.FindChild("value")!.GetComponentInChildren<TextLabel>())!.Text;
    }

    /// <summary>
    /// Runs one frame after the press so that the panel has handled it before the next check.
    /// Because this method hides the enum's short name in expressions, the tests write
    /// Engine.Interface.Key.
    /// </summary>
    private static void Key(MenuScene menu, Key key)
    {
        Input.PressKey(key);
        menu.Host.Step();
    }

    [Fact]
    public void Choices_made_with_keys_clicks_and_a_drag_are_in_force_at_once_and_come_back_after_a_restart()
    {
        using var folder = new TempFolder();
        using (var menu = MenuScene.Start(() =>
        {
            GameLaunch.OpenData(World.Current!, folder.Path);
            PrefStore.SetInt(PrefKeys.mainmenucheck, 1);
        }))
        {
            menu.Press("btn_settings");
            menu.Step(0.1);

            // Sound: the keyboard steps the focused master level; a drag sets the music bar where it lets go.
            Key(menu, Engine.Interface.Key.Left);
            Key(menu, Engine.Interface.Key.Left);
            Assert.Equal((0.8f, "80 %"), (AudioMix.Master, ValueText(menu, "sound", 0)));
            var music = menu.Find("page_sound/row_1/value_area/track");
            var bar = music.GetComponent<Image>()!.Rect;
            // Letting go at 31 % of the track's width gives 0.3, not 0.31: the slider settles on a
            // step.
            music.GetComponent<SettingsSlider>()!.OnEndDrag(new PointerEvent(new Vector2(bar.X + (bar.Width * 0.31f), bar.Y), Vector2.Zero, Vector2.Zero));
            Assert.Equal(0.3f, AudioMix.Music, 3);

            // Display: the interface grows by two clicks; graphics: → from Auto is Low.
            menu.Press("tab_display");
            menu.Press("page_display/row_2/more");
            menu.Press("page_display/row_2/more");
            Assert.Equal(1.2f, Canvas.InterfaceScale, 3);
            Key(menu, Engine.Interface.Key.Digit3);
            Key(menu, Engine.Interface.Key.Right);
            Assert.Equal((RenderQuality.Low, "Low"), (RenderQuality.Level, ValueText(menu, "graphics", 0)));
            menu.Press("btn_settings_back");
            menu.Step(0.1);
        }

        // The first menu has been disposed and only its folder is handed over. Choices are saved
        // as whole percentages, so 80, 30 and 120 must come back as 0.8, 0.3 and 1.2.
        using (var menu = MenuScene.Start(() => GameLaunch.OpenData(World.Current!, folder.Path)))
        {
            var p = GameSettings.Current.Player;
            Assert.Equal((80, 30, 120, GraphicsQuality.Low), (p.MasterVolume, p.MusicVolume, p.UiScale, p.Quality));
            Assert.Equal((0.8f, 0.3f, 1.2f, RenderQuality.Low), (AudioMix.Master, AudioMix.Music, Canvas.InterfaceScale, RenderQuality.Level));
            menu.Press("btn_settings");
            menu.Step(0.1);
            Assert.Equal("80 %", ValueText(menu, "sound", 0));
        }
    }

    [Fact]
    public void A_key_slot_takes_the_next_key_even_one_a_button_uses_and_esc_keeps_the_old_key()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        menu.Press("btn_settings");
        menu.Press("tab_keys");
        var panel = menu.Find("card").GetComponent<SettingsPanel>()!;

        menu.Press("key_Horn_0");
        Assert.Equal((InputAction.Horn, 0), panel.Capture);
        // Escape ends only the capture here; the panel itself must stay open and the horn keep H.
        Key(menu, Engine.Interface.Key.Escape);
        Assert.True(menu.Shown("settingpanel"));
        Assert.Null(panel.Capture);
        Assert.Equal(Engine.Interface.Key.H, KeyBindings.KeysOf(InputAction.Horn)[0]);

        // M is the sound switch's key on this panel: while a slot waits it binds, and the sound stays as it was.
        int sound = PrefStore.GetInt(PrefKeys.global_ckg_sound, 1);
        menu.Press("key_Horn_0");
        Key(menu, Engine.Interface.Key.M);
        // An action has two slots, and an empty one holds None instead of being dropped.
        Assert.Equal(new[] { Engine.Interface.Key.M, Engine.Interface.Key.None }, KeyBindings.KeysOf(InputAction.Horn));
        Assert.Equal(sound, PrefStore.GetInt(PrefKeys.global_ckg_sound, 1));
        Assert.Equal("M", menu.Find("key_Horn_0").GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(new[] { "M", "None" }, GameSettings.Current.Player.KeyBindings["Horn"]);

        // Taking W for the horn's second slot leaves the throttle with ↑ alone; reset gives both back.
        Key(menu, Engine.Interface.Key.Right);
        Key(menu, Engine.Interface.Key.Enter);
        Key(menu, Engine.Interface.Key.W);
        // The slot that lost W turns to None and ↑ stays in second place; the keys do not move up.
        Assert.Equal(new[] { Engine.Interface.Key.None, Engine.Interface.Key.Up }, KeyBindings.KeysOf(InputAction.Accelerate));
        Assert.Equal("—", menu.Find("key_Accelerate_0").GetComponentInChildren<TextLabel>()!.Text);
        menu.Press("btn_keys_reset");
        Assert.Empty(KeyBindings.Changed());
        Assert.Empty(GameSettings.Current.Player.KeyBindings);
    }
}
