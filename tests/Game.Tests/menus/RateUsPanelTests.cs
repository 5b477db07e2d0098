/*
 * Exercises the star rating panel: lighting stars, the feedback line, the store button, the two
 * stored keys and the opening and closing animation. Most tests build the panel alone with
 * RateUsPanelBuilder on a HeadlessHost, set saveRating or stored keys, and then call Step, after
 * which the panel has loaded its state. The last test reaches the same panel through the real
 * menu. Star indices start at 0, so a tap on index 3 means four stars, the lowest rating that
 * shows the store button.
 */
using System.Numerics;
using BusGame.Engine.Core;
using BusGame.Engine.Timing;
using BusGame.Game.Tests.Platform;
using BusGame.Menus;
using BusGame.Platform;
using BusGame.Scenes;
using BusGame.State;

namespace BusGame.Game.Tests.Menus;

public class RateUsPanelTests
{
    /// <summary>
    /// The last tap decides. For taps 3 then 2, index 2 lights three stars; three is below four, so
    /// the button goes away again and its key becomes 0. With saveRating off the rating key stays
    /// absent, yet the button key is still written.
    /// </summary>
    public static TheoryData<int[], bool, int, bool, int?, int> Taps => new()
    {
        // taps (star indices), saveRating, stars lit, store button shown, stored rating (null: no key), stored button key
        { new[] { 3 }, true, 4, true, 4, 1 },
        { new[] { 3, 2 }, true, 3, false, 3, 0 },
        { new[] { 4, 0 }, true, 1, false, 1, 0 },
        { new[] { 3 }, false, 4, true, null, 1 },
        { new[] { 3, 2 }, false, 3, false, null, 0 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_lights_the_stars_shows_its_line_and_stores_both_keys(int[] taps, bool saveRating, int lit, bool button, int? rating, int buttonKey)
    {
        using var host = new HeadlessHost();
        var panel = RateUsPanelBuilder.Build();
        // Set between building and the first step, because the panel takes its stored state in
        // during that step.
        panel.saveRating = saveRating;
        host.Step();
        panel.OpenRatePanel();
        foreach (int star in taps)
        {
            Assert.True(panel.starButtons[star]!.Press());
            host.Step();
        }

        for (int i = 0; i < 5; i++)
        {
            // Stars below the count must have the lit colour and the rest the unlit one, so
            // leftovers of a higher earlier tap are caught.
            Assert.Equal(i < lit ? new Engine.Rendering.Color(255, 235, 4) : rateuspanel.UnlitStar, panel.starImages[i]!.Color);
        }

        Assert.True(panel.thankYouText!.Owner.IsActiveInWorld);
        // Messages are indexed from 0, so four lit stars use entry 3, whose text starts with "4
        // Star".
        Assert.Equal(panel.feedbackMessages[lit - 1], panel.thankYouText.Text);
        Assert.StartsWith($"{lit} Star", panel.thankYouText.Text, StringComparison.Ordinal);
        Assert.Equal(button, panel.storeButton!.IsActiveInWorld);
        // HasKey tells an absent rating from a stored 0, and the default of -1 on the next line
        // does the same for the button key.
        Assert.Equal(rating, PrefStore.HasKey(PrefKeys.UserRating) ? PrefStore.GetInt(PrefKeys.UserRating) : null);
        Assert.Equal(buttonKey, PrefStore.GetInt(PrefKeys.StoreButtonVisible, -1));
        // Nothing may be left waiting to be written, so a tap has to flush its keys itself.
        Assert.Equal(0, PrefStore.UnsavedCount);

        // The line stays after its two seconds; reopening shows the stars and the button but not the line.
        host.StepSeconds(2.5);
        Assert.True(panel.thankYouText.Owner.IsActiveInWorld);
        panel.OpenRatePanel();
        Assert.False(panel.thankYouText.Owner.IsActiveInWorld);
        Assert.Equal(button, panel.storeButton.IsActiveInWorld);
    }

    [Fact]
    public void With_saving_off_a_stored_rating_is_not_loaded_but_the_button_state_is()
    {
        using var host = new HeadlessHost();
        // Both keys hold values before the panel is built. With saveRating off neither shows: no
        // star is lit, and the button is hidden although its key says 1.
        PrefStore.SetInt(PrefKeys.UserRating, 5);
        PrefStore.SetInt(PrefKeys.StoreButtonVisible, 1);
        var panel = RateUsPanelBuilder.Build();
        panel.saveRating = false;
        host.Step();
        Assert.Equal(0, panel.SelectedStars);
        Assert.All(panel.starImages, s => Assert.Equal(rateuspanel.UnlitStar, s!.Color));
        Assert.False(host.LogSink.Contains("Loaded previous rating"));

        // Without loading, the button starts hidden; a tap writes its state but leaves the rating key alone.
        Assert.False(panel.IsStoreButtonVisible);
        // Index 1 is two stars, too few for the store button, so its key drops from 1 to 0 while
        // the stored rating of 5 stays.
        panel.OnStarClick(1);
        Assert.Equal(5, PrefStore.GetInt(PrefKeys.UserRating));
        Assert.Equal(0, PrefStore.GetInt(PrefKeys.StoreButtonVisible));
    }

    [Fact]
    public void The_panel_scales_open_and_shut_in_real_time_and_closing_stops_the_feedback()
    {
        using var host = new HeadlessHost();
        var panel = RateUsPanelBuilder.Build();
        host.Step();
        var card = panel.ratePanel!;
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);

        // A stopped game (time scale 0) still animates the panel.
        Clock.TimeScale = 0;
        // At 0.02 seconds a frame, 5 frames are 0.1 seconds and find the card near half size; 6
        // more make 0.22 seconds, by when it is fully open.
        const double frame = 0.02;
        panel.OpenRatePanel();
        host.Step(5, frame);
        Assert.InRange(card.Transform.LocalScale.X, 0.3f, 0.7f);
        host.Step(6, frame);
        Assert.Equal(Vector3.One, card.Transform.LocalScale);

        panel.OnStarClick(4);
        // The feedback of the tap is the one running sequence; closing must end it, which the
        // count of 0 at the end confirms.
        Assert.Equal(1, host.World.Sequences.RunningCount);
        panel.ClosePanel();
        host.Step(5, frame);
        // The card stays active while it shrinks, since hiding it at once would cut the animation
        // off. It is switched off only once the scale has reached zero.
        Assert.True(card.ActiveSelf);
        Assert.InRange(card.Transform.LocalScale.X, 0.3f, 0.7f);
        host.Step(7, frame);
        Assert.False(card.ActiveSelf);
        Assert.Equal(Vector3.Zero, card.Transform.LocalScale);
        Assert.False(panel.thankYouText!.Owner.ActiveSelf);
        Assert.Equal(0, host.World.Sequences.RunningCount);
    }

    [Theory]
    [InlineData(false, "Loaded previous rating: 4 stars", "Button state loaded: Visible", 4)]
    [InlineData(true, "No previous rating found", "No previous button state found", 0)]
    public void A_restart_finds_what_the_last_run_left(bool reset, string ratingLine, string buttonLine, int lit)
    {
        using var folder = new TempFolder();
        // The first host is disposed before the second is created, so the second run can learn
        // about the rating only through the folder.
        using (var host = new HeadlessHost())
        {
            PrefStore.OpenFile(folder.Path);
            var panel = RateUsPanelBuilder.Build();
            host.Step();
            panel.OnStarClick(3);
            Assert.True(host.LogSink.Contains("Rating saved: 4 stars"));
            Assert.True(host.LogSink.Contains("Button state saved: Visible"));
            if (reset)
            {
                // Resetting has to clear the keys on disk as well as the screen; otherwise the
                // relaunch below would log a loaded rating.
                panel.ResetRating();
                Assert.Equal(1, host.LogSink.Count("Rating and button state reset successfully!"));
                Assert.False(panel.storeButton!.ActiveSelf);
                Assert.All(panel.starImages, s => Assert.Equal(rateuspanel.UnlitStar, s!.Color));
            }
        }

        using var relaunch = new HeadlessHost();
        PrefStore.OpenFile(folder.Path);
        var again = RateUsPanelBuilder.Build();
        relaunch.Step();
        Assert.Equal(1, relaunch.LogSink.Count(ratingLine));
        Assert.Equal(1, relaunch.LogSink.Count(buttonLine));
        Assert.Equal(lit, again.starImages.Count(s => s!.Color == rateuspanel.LitStar));
        // The button follows the rating across runs: 4 lit stars show it, 0 after a reset do not.
        Assert.Equal(lit > 3, again.storeButton!.ActiveSelf);
    }

    [Fact]
    public void The_menus_rate_button_opens_the_panel_and_its_store_button_opens_the_store_page()
    {
        using var menu = MenuScene.Start(() => PrefStore.SetInt(PrefKeys.mainmenucheck, 1));
        Assert.False(menu.Shown("rate_us"));
        menu.Press("btn_rate");
        Assert.True(menu.Shown("rate_us"));
        // The lowest star that brings up the store button, which the next press needs.
        menu.Press("star_3");
        menu.Press("storeButton");
        // The opened address is recorded in the normalised form that Uri produces, so the setting
        // is converted before comparing; the log line keeps it as written.
        Assert.Equal(new Uri(GameSettings.Current.StoreUrl).AbsoluteUri, Assert.Single(AppInfo.OpenedUrls));
        Assert.True(menu.Host.LogSink.Contains("Opening store URL: " + GameSettings.Current.StoreUrl));
        menu.Press("btn_rate_close");
        // Closing is animated, so the panel counts as hidden only after some time has passed.
        menu.Step(0.5);
        Assert.False(menu.Shown("rate_us"));
        Assert.True(menu.Shown("mainmenupanel"));
    }
}
