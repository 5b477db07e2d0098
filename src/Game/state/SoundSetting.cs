using BusGame.Engine.Core;
using BusGame.Platform;

namespace BusGame.State;

/// <summary>The stored sound switch as the master volume: 1 unless "global_ckg_sound" (default 1) is 0.</summary>
public static class SoundSetting
{
    public static void Apply() => PlatformSettings.MasterVolume = PrefStore.GetInt(PrefKeys.global_ckg_sound, 1) != 0 ? 1 : 0;
}
