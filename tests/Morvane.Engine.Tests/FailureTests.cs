/*
 * Throws a Boom from component callbacks, routines, a tween's completion and a button's click, and
 * checks that the engine catches it, raises it through Failures, logs it and goes on running
 * frames. Thrower.step picks the callback that throws, while the other sites call Thrower.Throw
 * themselves. EngineTest gathers what was raised in failures and throws from Dispose if the test
 * did not expect any, so both tests here call ExpectFailures first.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class FailureTests : EngineTest
{
    private sealed class Boom : Exception
    {
        public Boom() : base("boom") { }
    }

    private sealed class Counter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Static, so a test can set it before the Thrower exists, in time for its Awake. It also
        /// outlives World.Reset, so each test clears it at its end.
        /// </summary>
        public static string step = "";
        public override void Awake() { if (step == "Awake") Throw(); }
        public override void Start() { if (step == "Start") Throw(); }
        public override void Update() { if (step == "Update") Throw(); }
        public override void OnDestroy() { if (step == "OnDestroy") Throw(); }
        public static void Throw() => throw new Boom();
    }

    /// <summary>
    /// The first yield moves the throw into a step resumed by the frame loop, out of the call that
    /// starts the routine.
    /// </summary>
    private static IEnumerator ThrowingRoutine()
    {
        yield return null;
        Thrower.Throw();
    }

    // Each way a game's code runs inside the engine's frame: the exception it throws must come out whole.
    public static TheoryData<string> Sites => new()
    {
        "Awake", "Start", "Update", "OnDestroy", "routine", "routine condition", "tween step", "widget event",
    };

    [Theory]
    [MemberData(nameof(Sites))]
    public void A_caught_exception_is_raised_once_and_logged_whole_and_the_frame_goes_on(string _site)
    {
        ExpectFailures();
        // A bystander whose count shows that frames still reach other components after the throw.
        var other = new SceneObject("other").AddComponent<Counter>();
        Thrower.step = _site;
        var so = new SceneObject("thrower");
        so.AddComponent<Thrower>();
        switch (_site)
        {
            case "routine": Routines.Start(ThrowingRoutine()); break;
            // The return after the throw only gives the lambda the bool that WaitUntil asks for.
            case "routine condition": Routines.Start(WaitOn(() => { Thrower.Throw(); return true; })); break;
            case "tween step": so.TweenScale(Vector3.One * 2, 0.1f).OnComplete(Thrower.Throw); break;
            case "widget event": PressThrowingButton(); break;
            // The frame lets the component start before it is destroyed; OnDestroy then runs at
            // the end of a frame in RunFor.
            case "OnDestroy": Frame(); so.Destroy(); break;
        }
        // 0.3 seconds are 18 frames, enough to finish the 0.1 second tween and to take the
        // bystander past 10 updates.
        RunFor(0.3f);
        Thrower.step = "";

        // Once, or once a frame for a step that throws every frame.
        if (_site == "Update") Assert.Equal(other.updates, failures.Count);
        else Assert.Single(failures);
        var f = failures[0];
        Assert.IsType<Boom>(f.exception);
        // Both routine sites report "Routine" and the tween site "Tween"; the callbacks report
        // their own method name.
        Assert.Contains(_site.StartsWith("routine") ? "Routine" : _site.StartsWith("tween") ? "Tween" : _site == "widget event" ? "widget event" : _site, f.where);
        // The whole exception, stack and all, not just its message.
        Assert.Contains(log.Lines, l => l.level == LogLevel.ERROR && l.line.Contains(nameof(Boom)) && l.line.Contains(nameof(Thrower.Throw)));
        Assert.True(other.updates >= 10);
    }

    private static IEnumerator WaitOn(Func<bool> _condition)
    {
        yield return null;
        yield return new WaitUntil(_condition);
    }

    private static void PressThrowingButton()
    {
        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        var b = new SceneObject("btn", canvas);
        b.AddComponent<RectTransform>().sizeDelta = new Vector2(200, 200);
        b.AddComponent<Image>();
        b.AddComponent<Button>().onClick += Thrower.Throw;
        // The button has no offset on a 1080 by 1920 canvas, so it lies around this point. Press
        // and release go into separate frames to make one click.
        var centre = new Vector2(540, 960);
        World.RunFrame(DT, () => { Input.SetPointerPosition(centre); Input.PressButton(0); });
        World.RunFrame(DT, () => Input.ReleaseButton(0));
    }

    private sealed class Unexpecting : EngineTest { }

    [Fact]
    public void A_test_that_did_not_expect_a_failure_fails_when_it_ends()
    {
        ExpectFailures();
        // Its constructor resets the world, so the thrower must be created after it. Both test
        // instances then hear the failure, but only this one did not expect it.
        var t = new Unexpecting();
        Thrower.step = "Update";
        new SceneObject("thrower").AddComponent<Thrower>();
        Frame();
        Thrower.step = "";
        var e = Assert.Throws<InvalidOperationException>(t.Dispose);
        Assert.IsType<Boom>(e.InnerException);
    }
}
