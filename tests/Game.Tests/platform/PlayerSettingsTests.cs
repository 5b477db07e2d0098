/*
 * Checks how the player's own choices pass between GameSettings and the settings file. Each test
 * writes a file by hand, loads it, and then follows the Player section onwards: SavePlayer puts it
 * back into the file, a second Load reads it again, and Apply hands the key bindings to the static
 * KeyBindings. The HeadlessHost collects the log lines that report what was refused.
 */
using System.Text.Json.Nodes;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Platform;

namespace BusGame.Game.Tests.Platform;

public class PlayerSettingsTests
{
    [Fact]
    public void Saving_writes_only_the_players_section_and_keeps_the_files_own_entries_and_no_command_line_override()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File(GameSettings.FileName);
        // The file holds an entry that the settings do not know, and a weather that the command
        // line then overrides. Saving must keep the first and write back "dry", not the "rain" in
        // force for this run.
        File.WriteAllText(path, """{ "remoteConfigUrl": "https://cdn.test/c.json", "weather": "dry", "someoneElses": 3 }""");
        var settings = GameSettings.Load(folder.Path);
        Assert.True(settings.TryApply("weather", "rain", out _));
        settings.Player.Units = SpeedUnit.Mph;
        settings.Player.CameraShake = false;
        Assert.True(settings.SavePlayer());

        var file = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        Assert.Equal(("https://cdn.test/c.json", "dry", 3), ((string?)file["remoteConfigUrl"], (string?)file["weather"], (int?)file["someoneElses"]));
        // UnitName follows from Units, so it must not be stored: the file has no value for it, yet
        // it reads "mph" after the next load.
        Assert.Equal(("mph", null), ((string?)file["player"]!["units"], file["player"]!["unitName"]));
        var again = GameSettings.Load(folder.Path).Player;
        Assert.Equal((SpeedUnit.Mph, false, "mph"), (again.Units, again.CameraShake, again.UnitName));
        // SpeedText takes km/h: 50 times 0.621 is about 31.
        Assert.Equal("31 mph", again.SpeedText(50));
    }

    [Fact]
    public void A_malformed_file_gives_the_defaults_with_a_log_line_and_is_kept_aside_before_new_choices_are_written()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        string path = folder.File(GameSettings.FileName);
        const string broken = """{ "player": { "masterVolume": 40, """;
        File.WriteAllText(path, broken);

        var settings = GameSettings.Load(folder.Path);
        Assert.Equal(100, settings.Player.MasterVolume);
        Assert.Single(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("could not be read", StringComparison.Ordinal));
        Assert.Equal(broken, File.ReadAllText(path));

        settings.Player.MasterVolume = 60;
        Assert.True(settings.SavePlayer());
        // The unreadable text has to survive the save under another name. The wildcard leaves the
        // middle of that name open, and exactly one such file may exist.
        var aside = Assert.Single(Directory.GetFiles(folder.Path, GameSettings.FileName + ".*.unreadable"));
        Assert.Equal(broken, File.ReadAllText(aside));
        Assert.Contains(host.LogSink.Lines, l => l.Message.Contains("kept as", StringComparison.Ordinal));
        Assert.Equal(60, GameSettings.Load(folder.Path).Player.MasterVolume);
    }

    [Fact]
    public void A_bad_entry_costs_only_itself()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost();
        // Refused entries are mixed with good ones in both the player section and its key
        // bindings. The window size stands or falls as a pair, so both sides end at 0, while the
        // effects volume of 35 is kept.
        File.WriteAllText(folder.File(GameSettings.FileName), """
            { "appIdentifier": "org.test.bus",
              "player": { "masterVolume": 300, "uiScale": 90, "effectsVolume": 35, "windowWidth": 1000, "windowHeight": 700,
                          "keyBindings": { "Horn": ["J"], "Fly": ["X"], "Doors": ["Escape", "P"] } } }
            """);
        var settings = GameSettings.Load(folder.Path);
        var p = settings.Player;
        Assert.Equal(("org.test.bus", 100, 100, 35, 0, 0), (settings.AppIdentifier, p.MasterVolume, p.UiScale, p.EffectsVolume, p.WindowWidth, p.WindowHeight));

        // The bindings reach KeyBindings only through Apply, so it must come before the KeysOf
        // checks.
        p.Apply(GameSettings.FileName);
        // An action has two key slots. A single key in the file fills the first and leaves None in
        // the second.
        Assert.Equal(new[] { Key.J, Key.None }, KeyBindings.KeysOf(InputAction.Horn));
        // The refused Escape leaves O in the first slot, while P still takes the second.
        Assert.Equal(new[] { Key.O, Key.P }, KeyBindings.KeysOf(InputAction.Doors));
        foreach (var reported in new[] { "masterVolume 300", "uiScale 90", "1000x700", "no action 'Fly'", "'Escape' cannot be a key of Doors" })
        {
            Assert.Contains(host.LogSink.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(reported, StringComparison.Ordinal));
        }
    }
}
