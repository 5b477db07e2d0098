/*
 * Checks the audio and sharing parts of the menus: the sound switch, the volume applied at launch,
 * the radio, the synthesised stations, the typewriter caption and the share button. Only the first
 * test runs the whole menu; the others that need a scene assemble a few objects on a HeadlessHost
 * and step it by hand. Results are read from shared places such as PrefStore,
 * PlatformSettings.MasterVolume, ShareSheet and the host's log, so a host must exist before they
 * are used.
 */
using BusGame.Art;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Game.Tests.Platform;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class SoundAndShareTests
{
    /// <summary>
    /// A missing key counts as sound on. The first press therefore stores 0 and mutes, the second
    /// stores 1 and restores the volume, and the third mutes again. With no press at all the key
    /// stays absent.
    /// </summary>
    [Theory]
    [InlineData(0, null, true, 1f)]
    [InlineData(1, 0, false, 0f)]
    [InlineData(2, 1, true, 1f)]
    [InlineData(3, 0, false, 0f)]
    public void The_settings_sound_switch_flips_the_stored_setting_the_icon_and_the_volume(int presses, int? stored, bool onIcon, float volume)
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        menu.Press("btn_settings");
        menu.Host.Step();
        var music = menu.Find("menu_music");
        for (int i = 0; i < presses; i++)
        {
            menu.Press("sound_switch");
        }

        // The null case needs HasKey, because reading an absent number would give a default that
        // looks like a stored value.
        Assert.Equal(stored, PrefStore.HasKey(PrefKeys.global_ckg_sound) ? PrefStore.GetInt(PrefKeys.global_ckg_sound) : null);
        Assert.Equal(0, PrefStore.UnsavedCount);
        var icon = menu.Find("sound_switch").GetComponentInChildren<RawImage>()!;
        Assert.Same(onIcon ? IconArt.SoundOn : IconArt.SoundOff, icon.Picture);
        Assert.Equal(volume, PlatformSettings.MasterVolume);

        // Nothing writes the music setting, so the music plays on whatever the switch says.
        Assert.True(music.IsActiveInWorld);
        Assert.True(music.GetComponent<AudioSource>()!.IsPlaying);
        // One such log line per press shows that each press reached the switch, and the zero count
        // of warnings shows that the menu assigned a music object.
        Assert.Equal(presses, menu.Host.LogSink.Count("hallott"));
        Assert.Equal(0, menu.Host.LogSink.Count("SoundBtn: the music object is not assigned."));
    }

    [Fact]
    public void A_switch_without_a_music_object_warns_on_each_press_and_still_switches()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("switch");
        var icon = new SceneObject("icon", obj).AddComponent<RawImage>();
        // The icon is hidden on purpose and must still receive its picture, so the switch has to
        // find its image among inactive children too.
        icon.Owner.SetActive(false);
        var sound = obj.AddComponent(new SoundBtn { onIcon = IconArt.SoundOn, offIcon = IconArt.SoundOff });
        host.Step();
        Assert.Same(IconArt.SoundOn, icon.Picture);
        sound.OnClick();
        sound.OnClick();
        sound.OnClick();
        // Three presses go off, on, off. The warning must appear each time and must not stop the
        // switch, which ends at 0, the off icon and no volume.
        Assert.Equal(3, host.LogSink.Lines.Count(l => l.Level == LogLevel.Warning && l.Message == "SoundBtn: the music object is not assigned."));
        // The default of 1 makes the check fail if no value was stored.
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.global_ckg_sound, 1));
        Assert.Same(IconArt.SoundOff, icon.Picture);
        Assert.Equal(0f, PlatformSettings.MasterVolume);
    }

    [Theory]
    [InlineData(null, 1f)]
    [InlineData(0, 0f)]
    [InlineData(1, 1f)]
    public void The_launch_applies_the_stored_sound_setting(int? stored, float volume)
    {
        using var folder = new TempFolder();
        // A first host writes the setting to the folder and is disposed, which leaves only the
        // file for the launch under test. For null nothing is written, as on a first run.
        using (new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            if (stored is int v)
            {
                PrefStore.SetInt(PrefKeys.global_ckg_sound, v);
            }
        }

        using var host = new HeadlessHost();
        // The volume starts at full, so a later 0 can only come from OpenData reading the stored
        // setting.
        Assert.Equal(1f, PlatformSettings.MasterVolume);
        GameLaunch.OpenData(host.World, folder.Path);
        Assert.Equal(volume, PlatformSettings.MasterVolume);
    }

    [Fact]
    public void The_radio_tunes_through_its_stations_then_off_then_from_the_first()
    {
        using var host = new HeadlessHost();
        var clips = new[] { Clip("a"), Clip("b"), Clip("c") };
        // The speaker starts on clip "a" by itself, which is why the first press of the radio
        // moves on to "b".
        var source = new SceneObject("speaker").AddComponent(new AudioSource { Clip = clips[0], Loop = true, PlayOnAwake = true });
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var strip = new SceneObject("strip", canvas);
        strip.AddComponent(new TimedNotice { seconds = 1 });
        var label = new SceneObject("station", strip).AddComponent<TextLabel>();
        var obj = new SceneObject("radio", canvas);
        var button = obj.AddComponent<Button>();
        var radio = obj.AddComponent(new radiobuttonscript { audioSource = source, sounds = clips, stationLabel = label, stationNotice = strip });
        // The notice hides itself after its 1 second. Waiting until it is gone means that a
        // visible label after a press was brought back by that press.
        host.StepSeconds(1.5);
        Assert.False(strip.ActiveSelf);
        host.Step();

        // clip playing after the press (null: silent), the log line of the press
        (string? Clip, string Line)[] expected =
        {
            ("b", "Playing Sound 2: b"),
            ("c", "Playing Sound 3: c"),
            (null, "Sound Band Ho Gaya"),
            ("a", "Playing Sound 1: a"),
            ("b", "Playing Sound 2: b"),
        };
        // Three clips and one silent position make a cycle of four, so the fifth press lands on
        // "b" again, as the first did.
        foreach (var (clip, line) in expected)
        {
            // Clearing the log lets the last check compare the complete output of a single press,
            // so an extra message would fail as well.
            host.LogSink.Clear();
            Assert.True(button.Press());
            host.Step();
            Assert.True(label.IsActiveInWorld);
            Assert.Equal(clip ?? radiobuttonscript.OffCaption, label.Text);
            Assert.Equal(clip != null, radio.IsSoundOn());
            Assert.Equal(clip != null, source.IsPlaying);
            if (clip != null)
            {
                Assert.Equal(clip, source.Clip!.Name);
            }

            Assert.Equal(new[] { line }, host.LogSink.Messages.ToArray());
        }
    }

    [Fact]
    public void A_radio_without_a_source_or_stations_plays_nothing()
    {
        using var host = new HeadlessHost();
        // The two radios cover the two gaps separately: one has a station but no source, the other
        // a source but no stations. Neither call may throw or log a station.
        var bare = new SceneObject("radio").AddComponent(new radiobuttonscript { sounds = new[] { Clip("a") } });
        var empty = new SceneObject("radio2").AddComponent(new radiobuttonscript { audioSource = new SceneObject("s").AddComponent<AudioSource>() });
        host.Step();
        bare.PlayCurrentSound();
        empty.PlayCurrentSound();
        Assert.False(empty.audioSource!.IsPlaying);
        Assert.False(host.LogSink.Contains("Playing Sound"));
    }

    [Fact]
    public void The_stations_differ_in_name_and_tempo()
    {
        var stations = MusicSynth.Stations();
        Assert.True(stations.Length >= 4);
        Assert.Equal(stations.Length, stations.Select(s => s.Name).Distinct().Count());
        // Clip length rounded to a tenth of a second stands in for tempo here, so stations that
        // differ by less than that would count as equal.
        Assert.Equal(stations.Length, stations.Select(s => MathF.Round(s.Length, 1)).Distinct().Count());
        foreach (var clip in stations.Append(MusicSynth.MenuMusic))
        {
            Assert.InRange(clip.Length, 5f, 40f);
            // The loudest sample must be at least 0.3, so that a clip is not nearly silent, and at
            // most 1, the full scale of floating-point audio.
            Assert.InRange(clip.Samples.Max(MathF.Abs), 0.3f, 1f);
        }
    }

    [Fact]
    public void The_typewriter_types_two_units_a_tenth_of_a_second_apart_and_starts_over_when_shown_again()
    {
        using var host = new HeadlessHost();
        var label = new SceneObject("caption").AddComponent(new TextLabel { Text = "authored" });
        var typer = label.Owner.AddComponent(new TypewriterEffect { uiText = label, fullText = "ab", delay = 0.1f });
        // Four frames make up one delay of 0.1 seconds. After 3 frames (0.075) only "a" is there,
        // and after 5 (0.125) "ab". At 7 frames (0.175) the sequence is still waiting out the
        // delay that follows the last letter, and at 9 (0.225) it has ended.
        const double frame = 0.025;
        // The first letter replaces the authored text as soon as the component is added, before
        // any step.
        Assert.Equal("a", label.Text);
        host.Step(3, frame);
        Assert.Equal("a", label.Text);
        host.Step(2, frame);
        Assert.Equal("ab", label.Text);
        host.Step(2, frame);
        Assert.Equal(1, host.World.Sequences.RunningCount);
        host.Step(2, frame);
        Assert.Equal(0, host.World.Sequences.RunningCount);

        label.Owner.SetActive(false);
        label.Owner.SetActive(true);
        Assert.Equal("a", typer.CurrentText);

        // Hidden part-way, the typing stops; an empty text leaves the label as it is.
        label.Owner.SetActive(false);
        // Ten frames are 0.25 seconds, long enough to finish the text, so an unchanged "a" proves
        // that hiding stopped the typing.
        host.Step(10, frame);
        Assert.Equal("a", label.Text);
        typer.fullText = string.Empty;
        label.Owner.SetActive(true);
        host.Step(10, frame);
        Assert.Equal("a", label.Text);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sharing_hands_one_message_to_the_share_sheet_and_says_when_it_is_copied(bool clipboard)
    {
        using var host = new HeadlessHost();
        var copied = new List<string>();
        // Without a clipboard the message still reaches ShareSheet, but nothing is copied, the
        // notice stays hidden and a warning is logged instead.
        if (clipboard)
        {
            ShareSheet.Clipboard = copied.Add;
        }

        var obj = new SceneObject("share");
        var button = obj.AddComponent<Button>();
        var notice = new SceneObject("notice");
        notice.SetActive(false);
        var share = obj.AddComponent(new sharelinkgame { gameLink = "https://example.com/game", copiedNotice = notice });
        host.Step();
        Assert.True(button.Press());

        const string message = "Check out this awesome game! 🎮\n\nhttps://example.com/game";
        Assert.Equal("Share Game Link", ShareSheet.LastTitle);
        Assert.Equal(message, ShareSheet.LastText);
        Assert.Equal(clipboard ? new[] { message } : Array.Empty<string>(), copied.ToArray());
        Assert.Equal(clipboard, notice.ActiveSelf);
        Assert.Equal(!clipboard, host.LogSink.Lines.Any(l => l.Level == LogLevel.Warning));
        Assert.Equal(GameSettings.Current.StoreUrl, new sharelinkgame().gameLink);
    }

    /// <summary>
    /// The new array holds only zeros, so the clip is silent; the radio tests look at names and
    /// playing state, not at sound.
    /// </summary>
    private static AudioClip Clip(string name) => new(name, new float[22050], 22050);
}
