/*
 * Exercises two fill bars: Adver_loading, which fills once and holds, and loadingtoscene, which
 * wraps round. A headless host advances them in fixed time steps, so the expected fill is elapsed
 * time divided by duration.
 */
using BusGame.Engine.Core;
using BusGame.Engine.Interface;
using BusGame.State;

namespace BusGame.Game.Tests.State;

public class LoadingBarTests
{
    /// <summary>
    /// 12.5 and 62.5 go down to 12 and 62 while 37.5 goes up to 38; these fractions are exact in
    /// binary, so they are true halves.
    /// </summary>
    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.625f, "62%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void Percentages_round_halves_to_the_even_neighbour(float fraction, string expected) =>
        Assert.Equal(expected, Adver_loading.Percent(fraction));

    [Fact]
    public void A_percentage_bar_fills_once_stays_full_and_restarts_from_zero_when_shown_again()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("bar");
        var image = new SceneObject("fill", obj).AddComponent<Image>();
        var text = new SceneObject("text", obj).AddComponent<TextLabel>();
        obj.AddComponent(new Adver_loading { targetImage = image, percentText = text, fillTime = 2 });

        host.StepSeconds(1, 0.05);
        Assert.Equal(0.5f, image.FillAmount, 2);
        host.StepSeconds(3, 0.05);
        Assert.Equal((1f, "100%"), (image.FillAmount, text.Text));

        obj.SetActive(false);
        obj.SetActive(true);
        // No step runs between reactivation and this check, so the reset must happen on enabling,
        // not on a later update.
        Assert.Equal((0f, "0%"), (image.FillAmount, text.Text));
        host.StepSeconds(0.5, 0.05);
        Assert.Equal("25%", text.Text);
    }

    [Fact]
    public void A_looping_bar_is_full_at_its_duration_and_empty_again_on_the_next_frame()
    {
        using var host = new HeadlessHost();
        var image = new SceneObject("fill").AddComponent<Image>();
        image.Owner.AddComponent(new loadingtoscene { fillImage = image, fillDuration = 5 });

        // 79 steps of 0.0625 s make 4.9375 s, and 4.9375 / 5 = 0.9875; step 80 reaches exactly 5
        // s, and step 81 shows 0.0625 / 5 = 0.0125.
        host.Step(79, 0.0625);
        Assert.Equal(0.9875f, image.FillAmount, 4);
        host.Step(1, 0.0625);
        Assert.Equal(1f, image.FillAmount, 4);
        host.Step(1, 0.0625);
        Assert.Equal(0.0125f, image.FillAmount, 4);
    }
}
