/*
 * Lays out a tabbed settings card, and gives each line on it a SettingsRow whose delegates read
 * and change the live settings on demand. Build makes one tab and one page per entry of PageNames,
 * fills the pages from top to bottom, then hands the pages, tabs and rows to the SettingsPanel as
 * parallel arrays. Level and Choice share one path: RowFrame draws the strip, the value control
 * goes inside it, and StepButtons adds the two arrows. Key bindings get denser rows of their own
 * in BuildKeys. Clicks go back to the panel through Work, Changed, ShowPage and BeginCapture.
 */
using System.Globalization;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Scenes;

/// <summary>
/// The pages of the settings panel on the menu's settings card: sound, display, graphics, game and keys, each line a
/// <see cref="SettingsRow"/> that reads and changes <see cref="PlayerSettings"/> (or the stored full-screen choice).
/// </summary>
public static class SettingsPanelBuilder
{
    public const float CardWidth = 1120;
    public const float CardHeight = 600;

    private const float RowTop = 150;
    private const float RowHeight = 62;
    /// <summary>
    /// Smaller than RowHeight because the keys page has a line for every action, split over two
    /// columns.
    /// </summary>
    private const float KeyRowHeight = 40;

    private static readonly Color RowShade = new(255, 255, 255, 14);
    private static readonly Color StepColor = new(60, 72, 104);
    private static readonly Color Track = new(255, 255, 255, 40);

    /// <summary>
    /// The order is fixed by use: Build fills pages by number (0 sound to 4 keys) and returns pages
    /// 3 and 0, and the position also picks the tab's digit key. Reordering the names alone would
    /// put rows under the wrong tab.
    /// </summary>
    public static readonly string[] PageNames = { "SOUND", "DISPLAY", "GRAPHICS", "GAME", "KEYS" };

    /// <summary>The pages built on <paramref name="card"/>; the game page is returned for the menu's own controls.</summary>
    public static (SettingsPanel Panel, SceneObject GamePage, SceneObject SoundPage) Build(SceneObject card)
    {
        var settings = card.AddComponent<SettingsPanel>();
        var pages = new SceneObject[PageNames.Length];
        var tabs = new Image[PageNames.Length];
        var rows = new List<SettingsRow>[PageNames.Length];
        for (int i = 0; i < PageNames.Length; i++)
        {
            // The lambda needs its own copy: a for loop has a single i, so by the time of a click
            // every tab would ask for page 5.
            int page = i;
            var tab = Ui.Button(card, "tab_" + PageNames[i].ToLowerInvariant(), PageNames[i], StepColor, () => settings.ShowPage(page), 22)
                .At(Ui.TopLeft, 40 + (i * 170), 80, 158, 52);
            // The shown digit and the key move together, 1 with Digit1 up to 5 with Digit5, which
            // relies on the digit keys being consecutive in Key.
            tab.Keys((i + 1).ToString(CultureInfo.InvariantCulture), Key.Digit1 + i);
            tabs[i] = tab.Owner.GetComponent<Image>()!;
            pages[i] = new SceneObject("page_" + PageNames[i].ToLowerInvariant(), card);
            pages[i].AddComponent(new Image { Color = new Color(0, 0, 0, 0) }).Stretch();
            rows[i] = new List<SettingsRow>();
        }

        // A function rather than a stored object, so each row looks up the current player settings
        // whenever it reads or writes, even if GameSettings.Current has been replaced since the
        // panel was built.
        var p = () => GameSettings.Current.Player;
        // The cursor for the next row. Level and Choice take it by reference and add RowHeight, so
        // the three sound rows land at 150, 212 and 274. It has to be set again for each page.
        float y = RowTop;
        Level(settings, pages[0], rows[0], "Master volume", () => p().MasterVolume, v => p().MasterVolume = v, 0, 100, 10, "%", ref y);
        Level(settings, pages[0], rows[0], "Music (menu and radio)", () => p().MusicVolume, v => p().MusicVolume = v, 0, 100, 10, "%", ref y);
        Level(settings, pages[0], rows[0], "Effects", () => p().EffectsVolume, v => p().EffectsVolume = v, 0, 100, 10, "%", ref y);
        // Only the caption is made here; the sound page goes back to the caller in the returned
        // tuple.
        Ui.Label(pages[0], "sound_switch_caption", "All sound (M)", 20, Ui.Muted).At(Ui.TopRight, -12, 230, 150, 26);

        y = RowTop;
        // The one choice kept in PrefStore instead of the player settings. Any stored value other
        // than 1 reads as off and toggles to 1; the direction is ignored because both ways lead to
        // the other state.
        Choice(settings, pages[1], rows[1], "Full screen (F11)", () => PrefStore.GetInt(PrefKeys.Fullscreen) == 1 ? "On" : "Off",
            _ => PrefStore.SetInt(PrefKeys.Fullscreen, PrefStore.GetInt(PrefKeys.Fullscreen) == 1 ? 0 : 1), ref y);
        Choice(settings, pages[1], rows[1], "Window size", () => WindowSizeText(p()), d => StepWindowSize(p(), d), ref y);
        Level(settings, pages[1], rows[1], "Interface size (driving screens)", () => p().UiScale, v => p().UiScale = v, PlayerSettings.MinUiScale, PlayerSettings.MaxUiScale, 10, "%", ref y);
        Choice(settings, pages[1], rows[1], "Speeds in", () => p().UnitName, _ => p().Units = p().Units == SpeedUnit.Kmh ? SpeedUnit.Mph : SpeedUnit.Kmh, ref y);

        y = RowTop;
        Choice(settings, pages[2], rows[2], "Graphics quality", () => QualityText(p().Quality), d => p().Quality = Cycle(p().Quality, d), ref y);
        Choice(settings, pages[2], rows[2], "Camera shake", () => p().CameraShake ? "On" : "Off", _ => p().CameraShake = !p().CameraShake, ref y);
        // Placed from the cursor, so it moves down if a row is added above it: after two rows y is
        // 274 and the note starts at 290.
        var note = Ui.Label(pages[2], "quality_note", "Auto starts high and draws less whenever the frame rate drops below 40 a second. "
            + "Low and medium draw distant props nearer and fewer particles; high also smooths edges from the next start where the graphics card can.", 20, Ui.Muted, TextAlign.Left)
            .At(Ui.TopLeft, 40, y + 16, 1000, 84);
        note.Wrap = true;

        // Starts well below RowTop, leaving the upper part of the page to the controls the menu
        // adds itself.
        y = 400;
        Choice(settings, pages[3], rows[3], "Advertisements", () => AdsText(p()), _ => ToggleAds(p()), ref y);

        BuildKeys(settings, pages[4], rows[4]);

        // One index must mean the same page in all three arrays. They are set last, once every row
        // exists; the lambdas above only hold the panel and use it when clicked.
        settings.pages = pages;
        settings.tabs = tabs;
        settings.rows = rows;
        return (settings, pages[3], pages[0]);
    }

    /// <summary>
    /// Adds one row per key slot, not per action, going slot by slot through each action. These
    /// rows have Activate and no Step, so they get no arrow buttons.
    /// </summary>
    private static void BuildKeys(SettingsPanel settings, SceneObject page, List<SettingsRow> rows)
    {
        var actions = KeyBindings.Actions;
        // Rounds up so that an odd count puts the extra action in the first column: 17 actions
        // give 9 and 8.
        int perColumn = (actions.Count + 1) / 2;
        for (int i = 0; i < actions.Count; i++)
        {
            var action = actions[i];
            float x = 40 + ((i / perColumn) * 530);
            float y = RowTop - 8 + ((i % perColumn) * KeyRowHeight);
            Ui.Label(page, "key_label_" + action, ActionName(action), 21, Color.White, TextAlign.Left).At(Ui.TopLeft, x, y + 4, 250, 34);
            for (int slot = 0; slot < KeyBindings.Slots; slot++)
            {
                // Copied for the same reason as the page number: the lambdas run after the loop
                // has moved slot past its last value.
                int s = slot;
                var highlight = Ui.Panel(page, $"key_focus_{action}_{slot}", new Color(0, 0, 0, 0), 10).At(Ui.TopLeft, x + 256 + (slot * 126), y - 2, 122, 42);
                highlight.BlocksPointer = false;
                var row = new SettingsRow
                {
                    Name = $"{action} {slot + 1}",
                    Value = () => KeyBindings.KeyName(KeyBindings.KeysOf(action)[s]),
                    Activate = () => settings.BeginCapture(action, s),
                    Highlight = highlight,
                };
                // The row must exist before the button, whose click passes it on; the button's own
                // label is then tied back to the row as its value text.
                var button = Ui.Button(page, $"key_{action}_{slot}", string.Empty, StepColor, () => settings.Work(row), 21).At(Ui.TopLeft, x + 260 + (slot * 126), y + 2, 114, 34);
                button.Owner.GetComponent<Image>()!.CornerRadius = 8;
                // Relies on the button's text being its first child. Another child placed before
                // it would leave the row without its value label.
                row.ValueLabel = button.Owner.GetChild(0).GetComponent<TextLabel>();
                rows.Add(row);
            }
        }

        Ui.Button(page, "btn_keys_reset", "RESET KEYS", new Color(190, 70, 70), () =>
        {
            KeyBindings.Reset();
            // Null because a reset concerns no single row.
            settings.Changed(null);
        }, 22).At(Ui.BottomLeft, 40, -24, 220, 64);
        Ui.Label(page, "keys_note", "Enter or a click, then the new key (Esc keeps the old one, Del empties the slot)", 18, Ui.Muted, TextAlign.Right)
            .At(Ui.BottomRight, -40, -30, 300, 50).Wrap = true;
    }

    /// <summary>A level from <paramref name="min"/> to <paramref name="max"/> with a bar, stepped by <paramref name="step"/>.</summary>
    private static void Level(SettingsPanel settings, SceneObject page, List<SettingsRow> rows, string name, Func<int> get, Action<int> set, int min, int max, int step, string unit, ref float y)
    {
        // The count before adding serves as the new row's index, so the row must join the list
        // only after its frame is made.
        var (highlight, valueArea) = RowFrame(page, rows.Count, name, y);
        // Step moves from the present value and stops at the ends: with 0 to 100 by 10, 95 goes up
        // to 100 or down to 85. SetLevel instead snaps a fraction to the grid counted from min:
        // 0.37 gives 3.7, rounded to 4, so 40. Halves round to the even step, so 0.25 gives 20.
        // Max must be greater than min and step must not be zero, since both are divided by.
        var row = new SettingsRow
        {
            Name = name,
            Value = () => get().ToString(CultureInfo.InvariantCulture) + " " + unit,
            Step = d => set(Math.Clamp(get() + (d * step), min, max)),
            Level = () => (get() - min) / (float)(max - min),
            SetLevel = f => set(Math.Clamp(min + ((int)MathF.Round(f * (max - min) / step) * step), min, max)),
            Highlight = highlight,
        };
        var track = Ui.Panel(valueArea, "track", Track, 12);
        var fill = Ui.Panel(track.Owner, "fill", Ui.Accent, 12);
        fill.FillMethod = FillMethod.Horizontal;
        // The fill lies over the track, which carries the click handler, so it must let the
        // pointer through.
        fill.BlocksPointer = false;
        var slider = track.Owner.AddComponent(new SettingsSlider { row = row, panel = settings });
        var click = track.Owner.AddComponent<Button>();
        click.AddListener(slider.SetAtPointer);
        row.Fill = fill;
        row.ValueLabel = Ui.Label(track.Owner, "value", string.Empty, 24, Color.White);
        // Must come before anything else is added to the page, because StepButtons finds this
        // row's strip as the page's last child.
        StepButtons(settings, page, row, y);
        rows.Add(row);
        y += RowHeight;
    }

    /// <summary>A choice among a few values (or a switch): ← → or ‹ › step it, Enter or a click on it steps forward.</summary>
    private static void Choice(SettingsPanel settings, SceneObject page, List<SettingsRow> rows, string name, Func<string> value, Action<int> step, ref float y)
    {
        var (highlight, valueArea) = RowFrame(page, rows.Count, name, y);
        var row = new SettingsRow { Name = name, Value = value, Step = step, Highlight = highlight };
        var button = Ui.Button(valueArea, "value", string.Empty, new Color(255, 255, 255, 40), () => settings.Work(row), 24).Fill();
        button.Owner.GetComponent<Image>()!.CornerRadius = 12;
        row.ValueLabel = button.Owner.GetChild(0).GetComponent<TextLabel>();
        StepButtons(settings, page, row, y);
        rows.Add(row);
        y += RowHeight;
    }

    /// <summary>
    /// Draws the strip and returns its focus image, transparent until coloured, and the holder for
    /// the value control. The holder spans 452 to 792, between the arrows at 392 to 444 and 806 to
    /// 858; changing one of these numbers means checking the others.
    /// </summary>
    private static (Image Highlight, SceneObject ValueArea) RowFrame(SceneObject page, int index, string name, float y)
    {
        var shade = Ui.Panel(page, $"row_{index}", RowShade, 14).At(Ui.TopLeft, 30, y, 880, RowHeight - 8);
        var highlight = Ui.Panel(shade.Owner, "focus", new Color(0, 0, 0, 0), 14);
        highlight.BlocksPointer = false;
        Ui.Label(shade.Owner, "name", name, 24, Color.White, TextAlign.Left).At(Ui.Left, 16, 0, 360, 40);
        var area = Ui.Panel(shade.Owner, "value_area", new Color(0, 0, 0, 0)).At(Ui.Left, 452, 0, 340, 40);
        area.BlocksPointer = false;
        return (highlight, area.Owner);
    }

    private static void StepButtons(SettingsPanel settings, SceneObject page, SettingsRow row, float y)
    {
        // The strip RowFrame has just made. Level and Choice add their controls inside it, not to
        // the page, so it is still last.
        var shade = page.GetChild(page.ChildCount - 1);
        foreach (var (name, caption, dir, x) in new[] { ("less", "‹", -1, 392f), ("more", "›", 1, 806f) })
        {
            Ui.Button(shade, name, caption, StepColor, () =>
            {
                // Step is set on every row that Level and Choice build, the two callers. It runs
                // before Changed so that the panel is told once the new value is in place.
                row.Step!(dir);
                settings.Changed(row);
            }, 30).At(Ui.Left, x, 0, 52, 42).Owner.GetComponent<Image>()!.CornerRadius = 12;
        }
    }

    /// <summary>
    /// Captions need not match the enum names, as Handbrake reads "Service brake". An action
    /// without a case shows its enum name.
    /// </summary>
    private static string ActionName(InputAction action) => action switch
    {
        InputAction.Accelerate => "Accelerate",
        InputAction.Brake => "Brake / reverse",
        InputAction.SteerLeft => "Steer left",
        InputAction.SteerRight => "Steer right",
        InputAction.Handbrake => "Service brake",
        InputAction.Engine => "Start engine",
        InputAction.Doors => "Doors",
        InputAction.FastBoarding => "Faster boarding",
        InputAction.SkipScene => "Skip the opening",
        InputAction.View => "Change view",
        InputAction.Horn => "Horn",
        InputAction.IndicatorLeft => "Indicator left",
        InputAction.IndicatorRight => "Indicator right",
        InputAction.Hazards => "Hazard lights",
        InputAction.Headlights => "Headlights",
        InputAction.Wipers => "Wipers",
        InputAction.Radio => "Radio",
        _ => action.ToString(),
    };

    /// <summary>
    /// Every value but the three named reads "High", so a new quality level needs a case of its
    /// own.
    /// </summary>
    private static string QualityText(GraphicsQuality q) => q switch
    {
        GraphicsQuality.Auto => "Auto",
        GraphicsQuality.Low => "Low",
        GraphicsQuality.Medium => "Medium",
        _ => "High",
    };

    /// <summary>
    /// Wraps in both directions. The remainder of a negative number is negative in C#, hence the
    /// added n: with four values, 0 stepped by -1 gives -1, then 3. The enum must count up from 0
    /// without gaps for the cast to hold.
    /// </summary>
    private static GraphicsQuality Cycle(GraphicsQuality q, int d)
    {
        int n = Enum.GetValues<GraphicsQuality>().Length;
        return (GraphicsQuality)((((int)q + d) % n + n) % n);
    }

    /// <summary>
    /// A width and height of zero mean that no size has been chosen.
    /// </summary>
    private static string WindowSizeText(PlayerSettings p) =>
        (p.WindowWidth, p.WindowHeight) == (0, 0) ? "As started" : $"{p.WindowWidth} × {p.WindowHeight}";

    /// <summary>
    /// Moves through the listed sizes and wraps at the ends; the list must not be empty.
    /// </summary>
    private static void StepWindowSize(PlayerSettings p, int d)
    {
        var sizes = PlayerSettings.WindowSizes;
        int at = -1;
        for (int i = 0; i < sizes.Count; i++)
        {
            if (sizes[i] == (p.WindowWidth, p.WindowHeight))
            {
                at = i;
            }
        }

        // A size outside the list enters at the first entry going forward and at the last going
        // back. Otherwise, with five sizes, index 4 steps on to 0 and index 0 steps back to 4;
        // adding the count once is enough for steps of one.
        int next = at < 0 ? (d > 0 ? 0 : sizes.Count - 1) : (at + d + sizes.Count) % sizes.Count;
        (p.WindowWidth, p.WindowHeight) = sizes[next];
    }

    // Switched off they go at once; switched back on they return from the next start (the remote switches are set by then).
    private static string AdsText(PlayerSettings p) =>
        p.AdsOff ? "Off" : RemoteConfigManager.AdsForcedOff ? "Off this run" : "Shown";

    /// <summary>
    /// Only switching off acts on the running game. Switching back on just clears the stored
    /// choice, so the row reads "Off this run" for as long as AdsForcedOff stays set.
    /// </summary>
    private static void ToggleAds(PlayerSettings p)
    {
        p.AdsOff = !p.AdsOff;
        if (p.AdsOff)
        {
            RemoteConfigManager.ForceAdsOff();
        }
    }
}
