using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>
/// The sound on/off switch. The setting lives only in the store; the icon follows it, a press flips it, sets the
/// master volume and switches the music object by the (never written) music setting.
/// </summary>
public class SoundBtn : Behaviour
{
    private const string PrefKey = PrefKeys.global_ckg_sound;

    public Picture? onIcon;
    public Picture? offIcon;

    /// <summary>Activated while music is on; may be absent.</summary>
    public SceneObject? music;

    private RawImage? img;

    protected override void OnFirstFrame()
    {
        img = Owner.GetComponentInChildren<RawImage>(includeInactive: true);
        SetSprite();
    }

    /// <summary>The press: flips the stored switch and applies it.</summary>
    public void OnClick()
    {
        Log.Info("hallott");
        PrefStore.SetInt(PrefKey, PrefStore.GetInt(PrefKey, 1) == 1 ? 0 : 1);
        PrefStore.Save();
        SetSprite();
        Log.Info("hallo");
        TurnAllSoundsMusic_on_off();
        TurnMusic_on_off();
    }

    public void SetSprite()
    {
        if (img != null)
        {
            img.Picture = PrefStore.GetInt(PrefKey, 1) == 1 ? onIcon : offIcon;
        }
    }

    /// <summary>The master volume follows the stored switch (the launch applies it too, so a muted game starts silent).</summary>
    public void TurnAllSoundsMusic_on_off() => SoundSetting.Apply();

    public void TurnMusic_on_off()
    {
        if (music == null)
        {
            Log.Warning("SoundBtn: the music object is not assigned.");
            return;
        }

        music.SetActive(PrefStore.GetInt(PrefKeys.global_ckg_music, 1) != 0);
    }
}
