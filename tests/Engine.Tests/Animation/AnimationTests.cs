/*
 * Steps an Animator, a CutscenePlayer and a TweenPlayer by hand and compares what they report with
 * values worked out from the step sizes. Each test makes its HeadlessHost before any SceneObject,
 * then collects reported changes, captions or progress values in a list. Changing a step length
 * therefore changes what a test proves.
 */
using System.Numerics;
using BusGame.Engine.Animation;
using BusGame.Engine.Core;

namespace BusGame.Engine.Tests.Animation;

public class AnimationTests
{
    [Fact]
    public void Animator_reports_changes_only_and_a_copy_has_its_own_parameters()
    {
        using var host = new HeadlessHost();
        var door = new SceneObject("door");
        var animator = door.AddComponent<Animator>();
        var changes = new List<string>();
        animator.ParameterChanged += (n, v) => changes.Add($"{n}={v}");
        animator.SetBool("on", true);
        animator.SetBool("on", true);
        // The first set of a name is reported even when the value is false; only the repeated "on"
        // above is dropped.
        animator.SetBool("off", false);
        Assert.Equal(new[] { "on=True", "off=False" }, changes);

        var copy = door.Instantiate().GetComponent<Animator>()!;
        copy.SetBool("on", false);
        Assert.True(animator.GetBool("on"));
        Assert.False(copy.GetBool("on"));
        Assert.Equal(2, changes.Count);
    }

    [Fact]
    public void A_cutscene_moves_its_camera_through_its_keys_restarts_when_shown_again_and_holds_the_end()
    {
        using var host = new HeadlessHost();
        var camera = new SceneObject("camera");
        var cutsceneObject = new SceneObject("cutscene");
        var captions = new List<string>();
        var player = cutsceneObject.AddComponent(new CutscenePlayer
        {
            Camera = camera,
            Keys = { new CameraKey(0, new Vector3(0, 5, 0), Vector3.Zero), new CameraKey(2, new Vector3(10, 5, 0), new Vector3(10, 0, 5)) },
            Captions = { new CaptionKey(0.5f, 1f, "The pick-up stop") },
            ShowCaption = captions.Add,
        });

        // Twenty steps of 0.05 s reach the middle of the 0 to 2 s path, where an even pace gives X
        // = 5; the range leaves room for easing.
        host.StepSeconds(1, 0.05);
        Assert.Equal("The pick-up stop", player.CurrentCaption);
        Assert.InRange(camera.Transform.Position.X, 3f, 7f);
        host.StepSeconds(2, 0.05);
        Assert.Equal(new Vector3(10, 5, 0), camera.Transform.Position);
        Assert.Equal(new[] { "The pick-up stop", "" }, captions);

        cutsceneObject.SetActive(false);
        cutsceneObject.SetActive(true);
        // No step has run since SetActive(true), so the jump back to the first key happens inside
        // that call.
        Assert.Equal(new Vector3(0, 5, 0), camera.Transform.Position);
    }

    [Fact]
    public void A_tween_ends_exactly_on_one()
    {
        using var host = new HeadlessHost();
        var values = new List<float>();
        var tween = new SceneObject("bar").AddComponent(new TweenPlayer { Duration = 0.3f, Apply = values.Add });
        host.Step();
        tween.Play();
        // Steps of 0.07 s never land on 0.3 s: four make 0.28 and five make 0.35, so progress must
        // be capped to end on exactly 1.
        host.StepSeconds(0.5, 0.07);
        Assert.False(tween.IsPlaying);
        Assert.Equal(0f, values[0]);
        Assert.Equal(1f, values[^1]);
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First));
    }
}
