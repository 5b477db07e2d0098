using System.Numerics;
using BusGame.Art;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Menus;

namespace BusGame.Scenes;

/// <summary>The sound switch, the bus radio and the share button, built the same way wherever a scene puts them.</summary>
public static class SoundWidgets
{
    public const float RadioVolume = 0.4f;

    private static readonly Color SwitchColor = new(52, 120, 230);
    private static readonly Color RadioColor = new(150, 70, 200);

    /// <summary>A round sound on/off switch (key M) whose icon child shows the stored setting.</summary>
    public static SoundBtn SoundSwitch(SceneObject parent, string name, SceneObject? music, Vector2 anchor, float x, float y, float size)
    {
        var button = RoundButton(parent, name, SwitchColor, anchor, x, y, size).Keys("M", Key.M);
        var icon = new SceneObject("icon", button.Owner).AddComponent(new RawImage { Picture = IconArt.SoundOn, BlocksPointer = false });
        icon.At(Ui.Center, 0, 0, size * 0.56f, size * 0.56f);
        var sound = button.Owner.AddComponent(new SoundBtn { onIcon = IconArt.SoundOn, offIcon = IconArt.SoundOff, music = music });
        button.AddListener(sound.OnClick);
        return sound;
    }

    /// <summary>The menu's music: the loop, playing while its object is active.</summary>
    public static SceneObject MenuMusic()
    {
        var music = new SceneObject("menu_music");
        music.AddComponent(new AudioSource { Clip = MusicSynth.MenuMusic, Loop = true, PlayOnAwake = true, Volume = 0.5f });
        return music;
    }

    /// <summary>
    /// The radio: a round button (key R) that tunes through the stations, the source that plays them (outside the
    /// canvas, so hiding the controls does not silence it) and a strip that names the station for a moment. The radio
    /// is on at the first station when the drive starts.
    /// </summary>
    public static radiobuttonscript Radio(SceneObject canvas, Vector2 anchor, float x, float y, float size, float labelTop)
    {
        var stations = MusicSynth.Stations();
        var speaker = new SceneObject("bus_radio").AddComponent(new AudioSource { Clip = stations[0], Loop = true, PlayOnAwake = true, Volume = RadioVolume });
        var button = RoundButton(canvas, "radio_btn", RadioColor, anchor, x, y, size).Keys(InputAction.Radio);
        new SceneObject("icon", button.Owner).AddComponent(new Image { Picture = IconArt.Radio, BlocksPointer = false }).At(Ui.Center, 0, 0, size * 0.56f, size * 0.56f);

        var strip = Ui.Panel(canvas, "radio_station", new Color(18, 24, 40, 210), 16).At(Ui.Top, 0, labelTop, 440, 44);
        strip.BlocksPointer = false;
        Ui.Panel(strip.Owner, "icon", Color.White, 0, IconArt.Radio).At(Ui.Left, 12, 0, 30, 30).BlocksPointer = false;
        var label = Ui.Label(strip.Owner, "name", stations[0].Name, 24, Color.White).At(Ui.Center, 18, 0, 380, 40);
        strip.Owner.AddComponent(new TimedNotice { seconds = 2.5f });
        var radio = button.Owner.AddComponent(new radiobuttonscript { audioSource = speaker, sounds = stations, stationLabel = label, stationNotice = strip.Owner });
        return radio;
    }

    /// <summary>The share button (key L) and its "Link copied" notice.</summary>
    public static sharelinkgame ShareButton(Button button, SceneObject noticeParent)
    {
        var notice = Ui.Panel(noticeParent, "link_copied", new Color(52, 186, 98, 230), 14).At(Ui.Bottom, 40, -120, 320, 50);
        notice.BlocksPointer = false;
        Ui.Label(notice.Owner, "text", "Link copied", 24, Color.White);
        notice.Owner.AddComponent(new TimedNotice { seconds = 2.5f });
        notice.Owner.SetActive(false);
        button.Keys("L", Key.L);
        return button.Owner.AddComponent(new sharelinkgame { copiedNotice = notice.Owner });
    }

    private static Button RoundButton(SceneObject parent, string name, Color color, Vector2 anchor, float x, float y, float size)
    {
        var obj = new SceneObject(name, parent);
        obj.AddComponent(new Image { Color = color, CornerRadius = size / 2 }).At(anchor, x, y, size, size);
        return obj.AddComponent<Button>();
    }
}
