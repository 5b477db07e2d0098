/*
 * Asks for a star rating, remembers it and animates the panel around it. OnFirstFrame hides the
 * panel and loads the stored rating and button flag; OpenRatePanel and ClosePanel then run Scale
 * to grow and shrink it. OnStarClick lights the stars, stores the result and starts
 * ShowStarMessage, whose handle is held in feedback so a later click or a close can stop it. The
 * fields selectedStars and isStoreButtonVisible mirror the stored values, so code that changes one
 * must also write the store.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.Engine.Rendering;
using BusGame.Engine.Timing;
using BusGame.Platform;
using BusGame.State;

namespace BusGame.Menus;

/// <summary>
/// The rate-us panel: one to five stars, a feedback line for the number chosen, and from four stars on a button to
/// the game's store page. The rating and the button's visibility are remembered; the panel scales open and shut in
/// real time, so it animates even while the game is stopped.
/// </summary>
public class rateuspanel : Behaviour
{
    public static readonly Color LitStar = Color.FromFloats(1f, 0.92156863f, 0.015686275f);
    public static readonly Color UnlitStar = Color.FromFloats(0.5f, 0.5f, 0.5f);

    public SceneObject? ratePanel;
    public TextLabel? thankYouText;
    public SceneObject? storeButton;
    public Button?[] starButtons = Array.Empty<Button?>();
    public Image?[] starImages = Array.Empty<Image?>();
    public string rateUsLink = GameSettings.Current.StoreUrl;
    /// <summary>
    /// Length of the scaling in seconds of real time; at 0 the panel jumps straight to its end
    /// size.
    /// </summary>
    public float animTime = 0.2f;

    /// <summary>
    /// Entry n - 1 belongs to n stars, so there must be a line for each star that can be clicked.
    /// </summary>
    public string[] feedbackMessages =
    {
        "1 Star: We're sorry! Please tell us how to improve.",
        "2 Stars: Thanks! What can we do better?",
        "3 Stars: Good! Any suggestions for improvement?",
        "4 Stars: Great! Would you like to rate us on store?",
        "5 Stars: Excellent! Thank you for your support! ❤️",
    };

    public string saveKey = PrefKeys.UserRating;
    public string saveButtonKey = PrefKeys.StoreButtonVisible;
    /// <summary>
    /// When false, nothing is loaded at the start and the panel begins with no stars.
    /// </summary>
    public bool saveRating = true;

    private int selectedStars;
    /// <summary>
    /// The running message sequence, or null when there is none to stop.
    /// </summary>
    private Sequence? feedback;
    private bool isStoreButtonVisible;

    /// <summary>The rating shown now, 0 for none.</summary>
    public int SelectedStars => selectedStars;

    public bool IsStoreButtonVisible => isStoreButtonVisible;

    protected override void OnFirstFrame()
    {
        if (ratePanel != null)
        {
            ratePanel.SetActive(false);
            // Matches the size from which OpenRatePanel starts to grow the panel.
            ratePanel.Transform.LocalScale = Vector3.Zero;
        }

        thankYouText?.Owner.SetActive(false);
        if (saveRating)
        {
            LoadRating();
            LoadButtonState();
        }

        // Greys the stars first, so they have the right colour even when no rating is loaded.
        ResetStars();
        if (saveRating && selectedStars > 0)
        {
            UpdateStars(selectedStars);
        }

        storeButton?.SetActive(isStoreButtonVisible);
    }

    public void OpenRatePanel()
    {
        // Also ends a closing still under way, which would otherwise switch the panel off after it
        // had been opened again.
        StopAllSequences();
        // The message sequence was stopped with the others, so its handle is cleared by hand.
        feedback = null;
        ratePanel?.SetActive(true);
        thankYouText?.Owner.SetActive(false);
        storeButton?.SetActive(isStoreButtonVisible);
        StartSequence(Scale(Vector3.Zero, Vector3.One));
    }

    public void ClosePanel()
    {
        StopFeedback();
        StartSequence(Closing());
    }

    /// <summary>
    /// The index counts from 0: a click on index 3 means 4 stars, which passes the threshold and
    /// brings up the store button.
    /// </summary>
    public void OnStarClick(int index)
    {
        selectedStars = index + 1;
        UpdateStars(selectedStars);
        if (saveRating)
        {
            SaveRating(selectedStars);
        }

        // Set here as well as in ShowStarMessage, which touches the flag only when a store button
        // is assigned.
        isStoreButtonVisible = selectedStars > 3;
        SaveButtonState();
        // The old message must stop before the new one starts. Left running, it would set feedback
        // to null at its end, and the newer sequence could no longer be stopped through it.
        StopFeedback();
        feedback = StartSequence(ShowStarMessage(selectedStars));
    }

    public void OpenStoreURL()
    {
        AppInfo.OpenUrl(rateUsLink);
        Log.Info("Opening store URL: " + rateUsLink);
    }

    /// <summary>
    /// Deletes the keys instead of storing zeros, so the next load takes the "nothing stored" path.
    /// The fields and the visible stars are reset too, because the panel may be showing them.
    /// </summary>
    public void ResetRating()
    {
        PrefStore.DeleteKey(saveKey);
        PrefStore.DeleteKey(saveButtonKey);
        PrefStore.Save();
        selectedStars = 0;
        isStoreButtonVisible = false;
        ResetStars();
        storeButton?.SetActive(false);
        Log.Info("Rating and button state reset successfully!");
    }

    private void LoadRating()
    {
        if (PrefStore.HasKey(saveKey))
        {
            selectedStars = PrefStore.GetInt(saveKey, 0);
            Log.Info("Loaded previous rating: " + selectedStars + " stars");
        }
        else
        {
            selectedStars = 0;
            Log.Info("No previous rating found");
        }
    }

    /// <summary>
    /// Only a stored 1 counts as visible.
    /// </summary>
    private void LoadButtonState()
    {
        if (PrefStore.HasKey(saveButtonKey))
        {
            isStoreButtonVisible = PrefStore.GetInt(saveButtonKey, 0) == 1;
            Log.Info("Button state loaded: " + VisibleOrHidden());
        }
        else
        {
            isStoreButtonVisible = false;
            Log.Info("No previous button state found");
        }
    }

    private void SaveRating(int stars)
    {
        PrefStore.SetInt(saveKey, stars);
        PrefStore.Save();
        Log.Info("Rating saved: " + stars + " stars");
    }

    private void SaveButtonState()
    {
        PrefStore.SetInt(saveButtonKey, isStoreButtonVisible ? 1 : 0);
        PrefStore.Save();
        Log.Info("Button state saved: " + VisibleOrHidden());
    }

    private string VisibleOrHidden() => isStoreButtonVisible ? "Visible" : "Hidden";

    private void ResetStars()
    {
        foreach (var star in starImages)
        {
            if (star != null)
            {
                star.Color = UnlitStar;
            }
        }
    }

    /// <summary>
    /// Lights the first count stars and greys the rest: a count of 3 lights indices 0, 1 and 2, so
    /// a lower rating also puts out stars lit before.
    /// </summary>
    private void UpdateStars(int count)
    {
        for (int i = 0; i < starImages.Length; i++)
        {
            if (starImages[i] is { } star)
            {
                star.Color = i < count ? LitStar : UnlitStar;
            }
        }
    }

    private void StopFeedback()
    {
        if (feedback != null)
        {
            StopSequence(feedback);
            feedback = null;
        }
    }

    /// <summary>
    /// Each frame places the panel by its share of animTime: 0.05 s of 0.2 s is a quarter of the
    /// way. The clamp keeps the last frame from passing the end size.
    /// </summary>
    private IEnumerator<Wait> Scale(Vector3 from, Vector3 to)
    {
        float t = 0;
        while (t < animTime)
        {
            t += Clock.RealDeltaTime;
            if (ratePanel != null)
            {
                ratePanel.Transform.LocalScale = from + ((to - from) * Math.Clamp(t / animTime, 0f, 1f));
            }

            yield return Wait.NextFrame;
        }

        // Sets the exact end size, also when animTime is 0 and the loop never ran.
        if (ratePanel != null)
        {
            ratePanel.Transform.LocalScale = to;
        }
    }

    /// <summary>
    /// Needs stars between 1 and the number of feedback lines, since the text is looked up at stars
    /// - 1.
    /// </summary>
    private IEnumerator<Wait> ShowStarMessage(int stars)
    {
        if (thankYouText != null)
        {
            thankYouText.Text = feedbackMessages[stars - 1];
            thankYouText.Owner.SetActive(true);
        }

        if (storeButton != null)
        {
            isStoreButtonVisible = stars > 3;
            storeButton.SetActive(isStoreButtonVisible);
            SaveButtonState();
        }

        // The text stays up when the wait ends; only the handle is dropped. Opening or closing the
        // panel hides it.
        yield return Wait.Seconds(2);
        feedback = null;
    }

    private IEnumerator<Wait> Closing()
    {
        // Waits for the shrinking to finish, because switching the panel off earlier would cut the
        // animation short.
        yield return Wait.For(StartSequence(Scale(Vector3.One, Vector3.Zero)));
        ratePanel?.SetActive(false);
        thankYouText?.Owner.SetActive(false);
    }
}
