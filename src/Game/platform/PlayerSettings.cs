using System.Globalization;
using System.Text.Json.Serialization;
using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;

namespace BusGame.Platform;

/// <summary>
/// What the player chooses on the settings panel, kept as the "player" section of the settings file. Values out of
/// range are reported and replaced by their defaults, one at a time, so one bad entry costs nothing else.
/// </summary>
public sealed class PlayerSettings
{
    public const int MinUiScale = 100;
    public const int MaxUiScale = 150;

    /// <summary>The window sizes the panel offers, smallest first.</summary>
    public static IReadOnlyList<(int Width, int Height)> WindowSizes { get; } = new[] { (1280, 720), (1600, 900), (1920, 1080), (2560, 1440) };

    /// <summary>Percent, 0 to 100, of everything heard.</summary>
    public int MasterVolume { get; set; } = 100;

    /// <summary>Percent, 0 to 100, of the menu music and the bus radio.</summary>
    public int MusicVolume { get; set; } = 80;

    /// <summary>Percent, 0 to 100, of every other sound.</summary>
    public int EffectsVolume { get; set; } = 100;

    /// <summary>The window's size when it is not full screen; 0 by 0 keeps the command line's.</summary>
    public int WindowWidth { get; set; }

    public int WindowHeight { get; set; }

    public GraphicsQuality Quality { get; set; } = GraphicsQuality.Auto;

    public bool CameraShake { get; set; } = true;

    /// <summary>Percent the interface is drawn at, 100 to 150.</summary>
    public int UiScale { get; set; } = 100;

    /// <summary>True plays without the simulated advertisements, as --no-ads does.</summary>
    public bool AdsOff { get; set; }

    public SpeedUnit Units { get; set; } = SpeedUnit.Kmh;

    /// <summary>Only the actions the player rebound, by name, to key names ("None" for an emptied slot).</summary>
    public Dictionary<string, string[]> KeyBindings { get; set; } = new();

    /// <summary>Reads the rebound keys into the engine's key table (the rest keep their defaults).</summary>
    public void ApplyKeyBindings(string source)
    {
        Engine.Interface.KeyBindings.Reset();
        foreach (var (name, keys) in KeyBindings)
        {
            if (!Enum.TryParse(name, ignoreCase: true, out InputAction action) || !Enum.IsDefined(action) || int.TryParse(name, out _))
            {
                Log.Warning($"{source}: there is no action '{name}' to bind; it is ignored.");
                continue;
            }

            for (int slot = 0; slot < Engine.Interface.KeyBindings.Slots; slot++)
            {
                string keyName = keys != null && slot < keys.Length ? keys[slot] ?? "None" : "None";
                if (!Enum.TryParse(keyName, ignoreCase: true, out Key key) || int.TryParse(keyName, out _) || !Engine.Interface.KeyBindings.Bind(action, slot, key))
                {
                    Log.Warning($"{source}: '{keyName}' cannot be a key of {name}; it keeps {Engine.Interface.KeyBindings.KeyName(Engine.Interface.KeyBindings.KeysOf(action)[slot])}.");
                }
            }
        }
    }

    /// <summary>Puts the choices into force at once: the mixer, the interface scale, the drawing level and the key table.</summary>
    public void Apply(string source)
    {
        AudioMix.Master = MasterVolume / 100f;
        AudioMix.Music = MusicVolume / 100f;
        AudioMix.Effects = EffectsVolume / 100f;
        Canvas.InterfaceScale = UiScale / 100f;
        RenderQuality.Level = QualityLevel(Quality);
        RenderQuality.Antialiasing = Quality == GraphicsQuality.High;

        ApplyKeyBindings(source);
    }

    /// <summary>The drawing level of a fixed choice (the automatic one starts high and is moved by the window).</summary>
    public static int QualityLevel(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Low => RenderQuality.Low,
        GraphicsQuality.Medium => RenderQuality.Medium,
        _ => RenderQuality.High,
    };

    /// <summary>Takes the engine's key table back in (after the panel rebound something).</summary>
    public void CaptureKeyBindings() =>
        KeyBindings = Engine.Interface.KeyBindings.Changed().ToDictionary(kv => kv.Key.ToString(), kv => kv.Value.Select(k => k.ToString()).ToArray());

    /// <summary>Mph or km/h, rounded, with the unit ("46 km/h").</summary>
    public string SpeedText(float kmh) => SpeedNumber(kmh).ToString(CultureInfo.InvariantCulture) + " " + UnitName;

    /// <summary>The speed in the chosen unit, rounded to a whole number.</summary>
    public int SpeedNumber(float kmh) => (int)MathF.Round(Units == SpeedUnit.Mph ? kmh / 1.609344f : kmh);

    [JsonIgnore]
    public string UnitName => Units == SpeedUnit.Mph ? "mph" : "km/h";

    internal void Sanitise(string source)
    {
        var defaults = new PlayerSettings();
        MasterVolume = Percent(source, "masterVolume", MasterVolume, 0, 100, defaults.MasterVolume);
        MusicVolume = Percent(source, "musicVolume", MusicVolume, 0, 100, defaults.MusicVolume);
        EffectsVolume = Percent(source, "effectsVolume", EffectsVolume, 0, 100, defaults.EffectsVolume);
        UiScale = Percent(source, "uiScale", UiScale, MinUiScale, MaxUiScale, defaults.UiScale);
        if ((WindowWidth, WindowHeight) != (0, 0) && !WindowSizes.Contains((WindowWidth, WindowHeight)))
        {
            Log.Warning($"{source}: a window of {WindowWidth}x{WindowHeight} is not one the game offers; using the command line's size.");
            (WindowWidth, WindowHeight) = (0, 0);
        }

        if (!Enum.IsDefined(Quality))
        {
            Quality = defaults.Quality;
        }

        if (!Enum.IsDefined(Units))
        {
            Units = defaults.Units;
        }

        KeyBindings ??= new();
    }

    private static int Percent(string source, string name, int value, int min, int max, int fallback)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        Log.Warning($"{source}: {name} {value} is not from {min} to {max}; using {fallback}.");
        return fallback;
    }
}
