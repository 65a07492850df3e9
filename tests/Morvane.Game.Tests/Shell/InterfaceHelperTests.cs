/*
 * Exercises the helpers that show, hide, pop, shake, fade and press widgets, along with name
 * lookup, platform-dependent widgets and effects that remove themselves. Each test opens a
 * GameHarness first, builds bare objects with Widget or Btn, calls a helper and reads the result
 * at once or after RunFor has advanced the game. The RunFor times are part of what is checked:
 * they fall before or just after a tween's end, so changing a helper's duration or delay can fail
 * a test whose end values are still right.
 */
using System.Numerics;
using Morvane.Engine;
using Morvane.Engine.Platform;
using Morvane.Game.Shell;
using Morvane.Testing;
using ShellPlatform = Morvane.Game.Shell.Platform;

namespace Morvane.Game.Tests.Shell;

public class InterfaceHelperTests
{
    /// <summary>
    /// Carries a RectTransform and nothing to draw or fade, so each test adds just the components
    /// its helper should find. Tests that expect Vector3.One at the end rely on a new object
    /// starting at scale one.
    /// </summary>
    private static SceneObject Widget(string _name = "w", SceneObject? _parent = null)
    {
        var so = new SceneObject(_name, _parent);
        so.AddComponent<RectTransform>();
        return so;
    }

    /// <summary>
    /// The 1.2 row matters as much as the 0.9 one: visibility is a match with scale one, not a test
    /// for any size above zero.
    /// </summary>
    [Theory]
    [InlineData(1f, true)]
    [InlineData(0.9f, false)]
    [InlineData(0f, false)]
    [InlineData(1.2f, false)]
    public void Visible_means_scale_one(float _scale, bool _visible)
    {
        using var h = new GameHarness();
        var so = Widget();
        so.localScale = new Vector3(_scale);
        Assert.Equal(_visible, so.IsVisible());
    }

    [Fact]
    public void Hiding_stops_a_running_pop_and_showing_does_not_resume_it()
    {
        using var h = new GameHarness();
        var so = Widget();
        so.BoingScale();
        // The pop is still under way here, since pops run for longer than half a second.
        h.RunFor(0.2f);
        so.SetInvisible();
        Assert.Equal(Vector3.Zero, so.localScale);
        // A zero scale alone would not last, because a tween still running would write the scale
        // again on a later frame.
        Assert.False(Tweens.IsTweening(so));
        so.SetVisible();
        h.RunFor(1f);
        Assert.Equal(Vector3.One, so.localScale);
    }

    [Fact]
    public void A_second_pop_while_the_first_runs_keeps_the_first_end_scale()
    {
        using var h = new GameHarness();
        var so = Widget();
        // Starts at 2 so that returning to the widget's own scale can be told from a reset to one.
        so.localScale = new Vector3(2f);
        so.BoingScale();
        // The pop shrinks the widget within the call, before any frame runs: 2 / 1.2 is about
        // 1.67.
        Assert.Equal(new Vector3(2f / 1.2f), so.localScale);
        h.RunFor(0.1f);
        // The scale is now partway through the first pop. A helper that took it as the end scale
        // would leave the widget at the wrong size for good, so later pops have to keep aiming at
        // 2.
        so.BoingScale();
        so.SuperBoingScale();
        so.ShakePosition();
        h.RunFor(1f);
        Assert.Equal(new Vector3(2f), so.localScale);
        Assert.Equal(Vector3.Zero, so.localPosition);
    }

    /// <summary>
    /// The factors multiply the scale of 3 that the test sets. The 1/3 of BoingScaleDefault holds
    /// only for that scale: 3 × 1/3 = 1, so this pop ends at scale one, while the others return to
    /// 3. The callback row renames the object to leave a trace that it ran.
    /// </summary>
    public static TheoryData<string, Action<SceneObject>, float, float> Pops => new()
    {
        // name, pop, start factor of the scale, end factor
        { "BoingScaleDefault", so => so.BoingScaleDefault(), 1f, 1f / 3f },
        { "SuperBoingScale", so => so.SuperBoingScale(), 0.5f, 1f },
        { "BoingScale", so => so.BoingScale(), 1f / 1.2f, 1f },
        { "BoingScale callback", so => so.BoingScale(() => so.name = "done"), 0.5f, 1f },
    };

    [Theory]
    [MemberData(nameof(Pops))]
    public void Pops_start_and_end_where_their_table_says(string _case, Action<SceneObject> _pop, float _from, float _to)
    {
        using var h = new GameHarness();
        var so = Widget();
        so.localScale = new Vector3(3f);
        _pop(so);
        Assert.True(Vector3.Distance(new Vector3(3f * _from), so.localScale) < 1e-4f, _case);
        // Brackets the duration: the tween must still run at 0.5 s and have reached its end by
        // 1.05 s.
        h.RunFor(0.5f);
        Assert.True(Tweens.IsTweening(so), _case);
        h.RunFor(0.55f);
        Assert.True(Vector3.Distance(new Vector3(3f * _to), so.localScale) < 1e-4f, _case);
        // Picks its row by the word in the case name, so renaming that row would drop this check
        // without any failure.
        if (_case.Contains("callback")) Assert.Equal("done", so.name);
    }

    [Fact]
    public void A_delayed_pop_shrinks_at_once_and_grows_after_its_delay()
    {
        using var h = new GameHarness();
        var so = Widget();
        so.BoingScaleWithDelay(0.5f);
        var shrunk = new Vector3(1f / 1.2f);
        Assert.Equal(shrunk, so.localScale);
        // Just short of the 0.5 s delay, so the scale must still be the shrunken one.
        h.RunFor(0.45f);
        Assert.Equal(shrunk, so.localScale);
        // Brings the total to 1.55 s, which covers the 0.5 s delay and a pop of about one second.
        h.RunFor(1.1f);
        Assert.Equal(Vector3.One, so.localScale);
    }

    [Fact]
    public void Shakes_return_home_and_the_callback_runs_at_the_end()
    {
        using var h = new GameHarness();
        var so = Widget();
        // A home away from the origin shows that a shake returns to where it began and not to
        // zero.
        so.localPosition = new Vector3(10, 20, 0);
        bool done = false;
        so.ShakePosition(() => done = true);
        h.RunFor(0.3f);
        Assert.NotEqual(new Vector3(10, 20, 0), so.localPosition);
        Assert.False(done);
        // At 0.8 s in total the shake is over; at 0.3 s it was still moving and had not called
        // back.
        h.RunFor(0.5f);
        Assert.True(done);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 0), so.localPosition) < 1e-3f);
        so.SuperShakePosition();
        h.RunFor(0.55f);
        Assert.True(Vector3.Distance(new Vector3(10, 20, 0), so.localPosition) < 1e-3f);
    }

    [Fact]
    public void Opacity_goes_to_the_fade_group_first_then_the_image_then_the_text()
    {
        using var h = new GameHarness();
        var both = Widget();
        var g = both.AddComponent<FadeGroup>();
        var img = both.AddComponent<Image>();
        // With both components present only the group changes, and the image keeps its own alpha
        // of 1.
        both.SetAlpha(0.3f);
        Assert.Equal(0.3f, g.alpha);
        Assert.Equal(1f, img.color.a);

        var image = Widget();
        var i2 = image.AddComponent<Image>();
        image.SetAlpha(0.4f);
        Assert.Equal(0.4f, i2.color.a);

        var text = Widget();
        var t = text.AddComponent<Text>();
        text.SetAlpha(0.5f);
        Assert.Equal(0.5f, t.color.a);

        Widget().SetAlpha(0.5f); // nothing to fade: no effect, no failure
    }

    [Fact]
    public void Fades_set_the_flags_at_their_start_and_tween_the_group()
    {
        using var h = new GameHarness();
        var so = Widget();
        var g = so.AddComponent<FadeGroup>();
        // Starts from the opposite of what a fade in sets, so that each change below can be seen.
        g.alpha = 0f;
        g.acceptsTouches = false;
        g.interactable = false;
        so.FadeInGroup(0.5f, 0.25f);
        // The flags turn on within the call, although the alpha waits for the 0.25 s delay and is
        // still 0 after 0.2 s.
        Assert.True(g.acceptsTouches && g.interactable);
        h.RunFor(0.2f);
        Assert.Equal(0f, g.alpha);
        // 0.8 s in total, past the 0.25 s delay plus the 0.5 s fade.
        h.RunFor(0.6f);
        Assert.Equal(1f, g.alpha);

        bool called = false;
        so.FadeOutGroupWithCallback(0.5f, 0f, () => called = true);
        // Touches are refused from the start of a fade out, while the group is still fully opaque.
        Assert.False(g.acceptsTouches || g.interactable);
        h.RunFor(0.55f);
        Assert.Equal(0f, g.alpha);
        Assert.True(called);

        // The arguments are duration, delay and target alpha, in that order.
        so.FadeInGroupToAlpha(0.2f, 0f, 0.6f);
        h.RunFor(0.3f);
        Assert.Equal(0.6f, g.alpha, 5);
        so.FadeOutGroup(0.2f, 0f);
        h.RunFor(0.3f);
        Assert.Equal(0f, g.alpha);

        var plain = Widget();
        // Without a fade group the call does nothing, and it does not add one.
        plain.FadeInGroup(0.1f, 0f);
        Assert.Null(plain.GetComponent<FadeGroup>());
    }

    [Fact]
    public void A_floating_square_dips_and_springs_back_only_when_visible()
    {
        using var h = new GameHarness();
        var so = new SceneObject("lift");
        so.localPosition = new Vector3(1, 2, 3);
        so.StepFloating(2f);
        h.RunFor(0.1f);
        // Only Y dips, here from 2 to 1.9, and the spring must then restore the exact start
        // position.
        Assert.Equal(1.9f, so.localPosition.Y, 4);
        h.RunFor(1.2f);
        Assert.Equal(new Vector3(1, 2, 3), so.localPosition);

        // Zero scale counts as hidden, so even a larger step must leave Y at 2.
        so.localScale = Vector3.Zero;
        so.StepFloating(5f);
        h.RunFor(1.5f);
        Assert.Equal(2f, so.localPosition.Y);
    }

    /// <summary>
    /// The name and parent can be set because one test needs a button nested inside another.
    /// </summary>
    private static Button Btn(SceneObject? _parent = null, string _name = "btnPlay")
    {
        var so = Widget(_name, _parent);
        so.AddComponent<Image>();
        return so.AddComponent<Button>();
    }

    [Fact]
    public void Enabled_and_disabled_children_show_the_state()
    {
        using var h = new GameHarness();
        var b = Btn();
        var on = Widget("enabled", b.sceneObject);
        var off = Widget("disabled", b.sceneObject);
        // The group is there to show that it is left alone: with "enabled" and "disabled" children
        // the state is shown by their scale, and the alpha stays at 1.
        var g = b.sceneObject.AddComponent<FadeGroup>();
        b.SetInteractable(false);
        Assert.False(b.interactable);
        Assert.False(on.IsVisible());
        Assert.True(off.IsVisible());
        Assert.Equal(1f, g.alpha);
        b.SetInteractable(true);
        Assert.True(on.IsVisible());
        Assert.False(off.IsVisible());
    }

    [Fact]
    public void Without_those_children_the_inner_button_and_a_fade_group_show_the_state()
    {
        using var h = new GameHarness();
        var outer = Btn();
        // The state passes from the outer button to this child named "btn", whose own group dims
        // to 0.15 and returns to 1.
        var inner = Btn(outer.sceneObject, "btn");
        var g = inner.sceneObject.AddComponent<FadeGroup>();
        outer.SetInteractable(false);
        Assert.False(inner.interactable);
        Assert.Equal(0.15f, g.alpha);
        outer.SetInteractable(true);
        Assert.True(inner.interactable);
        Assert.Equal(1f, g.alpha);

        // With no child and no group to show the state, the flag still has to change.
        var bare = Btn();
        bare.SetInteractable(false);
        Assert.False(bare.interactable);
    }

    [Fact]
    public void Press_feedback_clicks_and_springs_only_when_interactable()
    {
        using var h = new GameHarness();
        // The click sound needs a player, because playing a sound before one exists does nothing.
        SoundManager.Create();
        var b = Btn();
        b.ClickButton();
        Assert.Equal(new Vector3(0.9f), b.sceneObject.localScale);
        // The sound's own source has the same name as the copy that plays, so the isPlaying
        // condition is what narrows this to one.
        Assert.Single(SoundManager.instance!.sceneObject.Children, c => c.name == "btn_click" && c.GetComponent<AudioSource>()!.isPlaying);
        h.RunFor(1.05f);
        Assert.Equal(Vector3.One, b.sceneObject.localScale);

        b.interactable = false;
        // A press that got through would put the scale at 0.9 at once, so no time needs to pass
        // before the check.
        b.ClickButton();
        Assert.Equal(Vector3.One, b.sceneObject.localScale);
    }

    [Fact]
    public void A_dispatched_click_selects_and_submits_an_interactable_button()
    {
        using var h = new GameHarness();
        var b = Btn();
        int clicks = 0;
        b.onClick += () => clicks++;
        b.DispatchClickEvent();
        Assert.Equal(1, clicks);
        // The dispatched click also moves the event system's selection to the button, besides
        // raising onClick.
        Assert.Same(b.sceneObject, EventSystem.currentSelectedGameObject);
        b.interactable = false;
        b.DispatchClickEvent();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Finder_sees_inactive_objects_but_not_hidden_ones()
    {
        using var h = new GameHarness();
        var root = new SceneObject("root");
        var off = new SceneObject("panel", root);
        // Both lookups must find this inactive child, whereas the hide flag alone keeps "ghost"
        // from being found.
        off.SetActive(false);
        var hidden = new SceneObject("ghost") { hideFlags = HideFlags.HIDE_IN_HIERARCHY };
        Assert.Same(off, Finder.FindObjectByName("panel"));
        Assert.Same(off, Finder.FindInactiveObjectByName("panel"));
        Assert.Null(Finder.FindObjectByName("ghost"));
        Assert.NotNull(hidden);
    }

    /// <summary>
    /// The OTHER platform is treated as Android: widgets tagged ANDROID show there and those tagged
    /// IOS do not.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.ANDROID, RuntimePlatform.ANDROID, true)]
    [InlineData(RuntimePlatform.ANDROID, RuntimePlatform.OTHER, true)]
    [InlineData(RuntimePlatform.ANDROID, RuntimePlatform.IOS, false)]
    [InlineData(RuntimePlatform.IOS, RuntimePlatform.IOS, true)]
    [InlineData(RuntimePlatform.IOS, RuntimePlatform.OTHER, false)]
    public void Platform_widgets_show_on_their_platform(RuntimePlatform _tag, RuntimePlatform _running, bool _shown)
    {
        using var h = new GameHarness();
        h.device.platform = _running;
        var so = new SceneObject("btnStore");
        // The tag is set inside the build scope in which the component is added, and visibility is
        // read as soon as that scope closes, with no frame in between.
        using (World.Build()) so.AddComponent<ShellPlatform>().runtimePlatform = _tag;
        Assert.Equal(_shown, so.IsVisible());
    }

    [Fact]
    public void A_one_shot_effect_removes_itself_three_seconds_after_its_start()
    {
        using var h = new GameHarness();
        var so = new SceneObject("sparks");
        so.AddComponent<SelfDestroyScript>();
        // 2.9 s and then 3.1 s put the removal on either side of three seconds.
        h.RunFor(2.9f);
        Assert.False(so.isDestroyed);
        h.RunFor(0.2f);
        Assert.True(so.isDestroyed);
    }
}
