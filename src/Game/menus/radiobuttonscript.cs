using BusGame.Engine.Audio;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;

namespace BusGame.Menus;

/// <summary>
/// The bus radio: each press of its button tunes to the next station, past the last one it switches off, and the
/// press after that starts again at the first. The station's name shows for a moment on <see cref="stationLabel"/>.
/// </summary>
public class radiobuttonscript : Behaviour
{
    public const string OffCaption = "Radio off";

    public AudioSource? audioSource;
    public AudioClip[] sounds = Array.Empty<AudioClip>();

    /// <summary>Where the station's name is shown.</summary>
    public TextLabel? stationLabel;

    /// <summary>The strip around the name, switched on with each change (it hides itself); without one, the label's object.</summary>
    public SceneObject? stationNotice;

    private int index;
    private bool isSoundOff;

    public int Index => index;

    protected override void OnFirstFrame() => Owner.GetComponent<Button>()?.AddListener(OnClick);

    public bool IsSoundOn() => !isSoundOff;

    public void OnClick()
    {
        if (isSoundOff)
        {
            isSoundOff = false;
            index = 0;
            PlayCurrentSound();
            return;
        }

        int next = index + 1;
        if (next >= sounds.Length)
        {
            isSoundOff = true;
            audioSource?.Stop();
            Log.Info("Sound Band Ho Gaya");
            Announce(OffCaption);
            return;
        }

        index = next;
        PlayCurrentSound();
    }

    public void PlayCurrentSound()
    {
        if (audioSource == null || sounds.Length == 0)
        {
            return;
        }

        var clip = sounds[index];
        audioSource.Stop();
        audioSource.Clip = clip;
        audioSource.Play();
        Log.Info("Playing Sound " + (index + 1) + ": " + clip.Name);
        Announce(clip.Name);
    }

    private void Announce(string text)
    {
        if (stationLabel != null)
        {
            stationLabel.Text = text;
            var notice = stationNotice ?? stationLabel.Owner;
            notice.SetActive(false);
            notice.SetActive(true);
        }
    }
}
