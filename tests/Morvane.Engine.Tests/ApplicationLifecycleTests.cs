using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class ApplicationLifecycleTests : EngineTest
{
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
        Frame();

        World.SetApplicationPaused(true);
        World.SetApplicationPaused(true);
        Assert.True(World.isApplicationPaused);
        World.SetApplicationPaused(false);
        World.SetApplicationPaused(false);
        World.ApplicationQuit();

        Assert.Equal(new[] { "pause", "resume", "quit" }, a.heard);
        Assert.Empty(gone.heard);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear_it()
    {
        ExpectFailures();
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
