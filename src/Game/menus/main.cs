/*
 * Takes the player through profile creation and keeps the avatar, flag and name in the store.
 * OnFirstFrame shows the stored choices; ProfilePicChange and flagPicChange show and store a new
 * one at once, while the name is stored only in Creats. The panels follow a fixed order:
 * profilepic leads through compro to the flag panel, countryselect opens the final panel, and
 * Creats leads through delayload to the main menu. Both sequences cover the change with the
 * loading object and ads.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.Services;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>Profile creation: the avatar, flag and name panels, and the places in the menu that show the profile.</summary>
public class main : Behaviour
{
    /// <summary>Shown wherever the profile appears while the stored name is empty (the empty name stays stored as typed).</summary>
    public const string DefaultName = "Driver";

    /// <summary>Shows the name as it is typed; its text is what gets stored.</summary>
    public TextLabel? placeholder;
    /// <summary>
    /// ShowName fills the first two entries only.
    /// </summary>
    public TextLabel?[] NameLabel = new TextLabel?[2];
    /// <summary>
    /// Slots 0 to 2 are filled, here and in flagpic; a missing or null slot is skipped.
    /// </summary>
    public Image?[] ProfilePic = new Image?[3];
    public Image?[] flagpic = new Image?[3];
    /// <summary>
    /// The store keeps a position in this array, so reordering the pictures changes the avatar of
    /// an existing profile. The same holds for flag.
    /// </summary>
    public Picture?[] Avtars = Array.Empty<Picture?>();
    public Picture?[] flag = Array.Empty<Picture?>();
    public SceneObject? profilepanel;
    public SceneObject? FLAGPANEL;
    public SceneObject? finalizepanel;
    public SceneObject? mainmenu;

    protected override void OnFirstFrame()
    {
        Clock.TimeScale = 1;
        PlatformSettings.ScreenNeverSleeps = true;
        ShowName(PrefStore.GetString(PrefKeys.username));
        int avatar = PrefStore.GetInt(PrefKeys.profilepic);
        int country = PrefStore.GetInt(PrefKeys.flagpic);
        // Every panel starts on the stored choices, so passing through the profile panels again keeps them.
        for (int i = 0; i <= 2; i++)
        {
            Show(ProfilePic, i, Avtars, avatar);
            Show(flagpic, i, flag, country);
        }
    }

    /// <summary>
    /// The index is both shown and stored, so it must be a position in Avtars. The explicit Save
    /// comes later, in Creats.
    /// </summary>
    public void ProfilePicChange(int i)
    {
        for (int k = 0; k <= 2; k++)
        {
            Show(ProfilePic, k, Avtars, i);
        }

        PrefStore.SetInt(PrefKeys.profilepic, i);
    }

    public void flagPicChange(int k)
    {
        for (int n = 0; n <= 2; n++)
        {
            Show(flagpic, n, flag, k);
        }

        PrefStore.SetInt(PrefKeys.flagpic, k);
    }

    public void profilepic()
    {
        AnalyticsLog.logEvent("avatar_panel_next");
        StartSequence(compro());
        profilepanel?.SetActive(false);
    }

    public void comprofile() => StartSequence(compro());

    /// <summary>
    /// The banner shows from the start, the interstitial is asked for after 1 second, and the flag
    /// panel opens after 1 + 3 = 4 seconds. Without an ad object or main menu those calls are
    /// skipped, but the waits still run.
    /// </summary>
    public IEnumerator<Wait> compro()
    {
        Mainmenu.Instance?.loading?.SetActive(true);
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        yield return Wait.Seconds(3);
        CallAds.instance?.HideBottomBanner();
        Mainmenu.Instance?.loading?.SetActive(false);
        FLAGPANEL?.SetActive(true);
    }

    public void countryselect()
    {
        AnalyticsLog.logEvent("country_panel_next");
        FLAGPANEL?.SetActive(false);
        finalizepanel?.SetActive(true);
    }

    /// <summary>
    /// Stores the name exactly as typed, or an empty string when there is no label, and saves
    /// before the wait begins.
    /// </summary>
    public void Creats()
    {
        AnalyticsLog.logEvent("profilecreate_panel_next");
        string name = placeholder?.Text ?? string.Empty;
        PrefStore.SetString(PrefKeys.username, name);
        PrefStore.Save();
        ShowName(name);
        finalizepanel?.SetActive(false);
        FLAGPANEL?.SetActive(false);
        Mainmenu.Instance?.loading?.SetActive(true);
        StartSequence(delayload());
    }

    /// <summary>
    /// Keeps the same four-second timing as compro, but ends by opening the main menu.
    /// </summary>
    public IEnumerator<Wait> delayload()
    {
        CallAds.instance?.ShowBottomBanner();
        yield return Wait.Seconds(1);
        CallAds.instance?.ShowInterstitialWithLoading();
        yield return Wait.Seconds(3);
        CallAds.instance?.HideBottomBanner();
        Mainmenu.Instance?.loading?.SetActive(false);
        mainmenu?.SetActive(true);
    }

    private void ShowName(string name)
    {
        for (int i = 0; i <= 1 && i < NameLabel.Length; i++)
        {
            if (NameLabel[i] is { } label)
            {
                // A name of only spaces also shows as the default; the store is not touched here.
                label.Text = string.IsNullOrWhiteSpace(name) ? DefaultName : name;
            }
        }
    }

    /// <summary>
    /// Puts one picture into one image slot. A missing slot is passed over silently, while a bad
    /// picture index is logged and leaves the image unchanged.
    /// </summary>
    private static void Show(Image?[] images, int slot, Picture?[] pictures, int index)
    {
        if (slot >= images.Length || images[slot] is not { } image)
        {
            return;
        }

        // With six pictures, 0 to 5 are accepted; the check matters because the index can come
        // straight from the store.
        if (index < 0 || index >= pictures.Length)
        {
            Log.Warning($"There is no picture {index}; the profile image keeps its picture.");
            return;
        }

        image.Picture = pictures[index];
    }
}
