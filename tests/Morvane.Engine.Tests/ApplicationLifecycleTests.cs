/*
 * Checks how pause, resume and quit reach components, and what a pause does to input held at that
 * moment. The tests drive World directly, advance it with Frame or World.RunFrame, and read the
 * result from small components that record or throw. World, Input and Gamepad are static and
 * shared, so the tests sit in the "engine" collection, whose tests do not run in parallel with one
 * another.
 */
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class ApplicationLifecycleTests : EngineTest
{
    /// <summary>
    /// Keeps the calls in order, so one comparison checks both their sequence and their number.
    /// </summary>
    private sealed class Listener : Component
    {
        public readonly List<string> heard = new();
        public override void OnApplicationPause(bool _paused) => heard.Add(_paused ? "pause" : "resume");
        public override void OnApplicationQuit() => heard.Add("quit");
    }

    [Fact]
    public void Pause_resume_and_quit_reach_live_components_once_per_change()
    {
        var a = new SceneObject("a").AddComponent<Listener>();
        var gone = new SceneObject("gone").AddComponent<Listener>();
        gone.sceneObject.Destroy();
        // Lets a frame pass after Destroy, so the test does not depend on what an object destroyed
        // in the same frame hears.
        Frame();

        World.SetApplicationPaused(true);
        // Repeating the same value must add nothing: five calls in all leave three entries.
        World.SetApplicationPaused(true);
        Assert.True(World.isApplicationPaused);
        World.SetApplicationPaused(false);
        World.SetApplicationPaused(false);
        World.ApplicationQuit();

        Assert.Equal(new[] { "pause", "resume", "quit" }, a.heard);
        Assert.Empty(gone.heard);
    }

    [Fact]
    public void Going_to_the_background_lets_go_of_everything_held_without_a_release_and_a_press_after_it_counts()
    {
        // what the player held when the game went away: the host reads no input while it is away, so the
        // releases that happen then never reach the engine
        World.RunFrame(DT, () =>
        {
            Input.PressButton(0);
            Input.PressKey(KeyCode.Tab);
            Gamepad.Press(GamepadButton.DPAD_UP);
            Gamepad.SetStick(new System.Numerics.Vector2(0, 1));
        });
        // Proves the presses registered; without this the "not held" checks below could pass for
        // nothing.
        Assert.True(Input.GetMouseButton(0) && Input.GetKey(KeyCode.Tab) && Gamepad.GetButton(GamepadButton.DPAD_UP));

        World.SetApplicationPaused(true);
        World.SetApplicationPaused(false);
        Frame();
        Assert.False(Input.GetMouseButton(0) || Input.GetKey(KeyCode.Tab) || Gamepad.GetButton(GamepadButton.DPAD_UP));
        Assert.Equal(System.Numerics.Vector2.Zero, Gamepad.stick);

        // nothing was reported let go (no click, no key or button released), and the next press is a press
        World.RunFrame(DT, () => { });
        // Looks at a frame without input, where a release made up by the pause could still show.
        Assert.False(Input.GetMouseButtonUp(0) || Input.GetKeyUp(KeyCode.Tab) || Gamepad.GetButtonUp(GamepadButton.DPAD_UP));
        World.RunFrame(DT, () =>
        {
            Input.PressButton(0);
            Input.PressKey(KeyCode.Tab);
            Gamepad.Press(GamepadButton.DPAD_UP);
        });
        // The Down checks ask for a new press, which a button still counted as held would not
        // give.
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetKeyDown(KeyCode.Tab) && Gamepad.GetButtonDown(GamepadButton.DPAD_UP));
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_it()
    {
        ExpectFailures();
        // Created before the listener, so if handlers run in creation order the exception comes
        // ahead of the good one's turn.
        new SceneObject("bad").AddComponent<Throwing>();
        var good = new SceneObject("good").AddComponent<Listener>();

        World.SetApplicationPaused(true);

        Assert.Equal(new[] { "pause" }, good.heard);
        Assert.True(log.Contains("OnApplicationPause failed"));
    }

    private sealed class Throwing : Component
    {
        public override void OnApplicationPause(bool _paused) => throw new InvalidOperationException("boom");
    }
}
