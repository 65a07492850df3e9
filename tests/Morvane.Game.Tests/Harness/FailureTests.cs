/*
 * Checks how GameHarness reports an exception that a component throws from its own callbacks.
 * Frame and LoadScene surface it as an EngineFailureException with the thrown exception inside, so
 * each test throws a private Boom and looks for that exact type. Once ExpectFailures has been
 * called, the same exceptions gather in the harness's failures list and the frames go on.
 */
using Morvane.Engine;
using Morvane.Testing;

namespace Morvane.Game.Tests.Harness;

public class FailureTests
{
    private sealed class Boom : Exception
    {
        public Boom() : base("boom") { }
    }

    private sealed class ThrowsOnUpdate : Component
    {
        public override void Update() => throw new Boom();
    }

    [Fact]
    public void A_component_that_throws_fails_the_test_at_the_frame_it_threw()
    {
        using var h = new GameHarness();
        new SceneObject("thrower").AddComponent<ThrowsOnUpdate>();

        var e = Assert.Throws<EngineFailureException>(() => h.Frame());
        Assert.IsType<Boom>(e.InnerException);
        // The message has to carry the scene object's name, which tells a reader which object
        // broke.
        Assert.Contains("thrower", e.Message);
    }

    [Fact]
    public void A_scene_whose_manager_throws_on_waking_fails_its_load()
    {
        using var h = new GameHarness();
        SceneCatalog.Register("Throwing", () => new SceneObject("thrower").AddComponent<ThrowsOnAwake>());

        var e = Assert.Throws<EngineFailureException>(() => h.LoadScene("Throwing"));
        Assert.IsType<Boom>(e.InnerException);
    }

    private sealed class ThrowsOnAwake : Component
    {
        public override void Awake() => throw new Boom();
    }

    [Fact]
    public void A_test_that_expects_failures_reads_them_and_passes()
    {
        using var h = new GameHarness();
        h.ExpectFailures();
        new SceneObject("thrower").AddComponent<ThrowsOnUpdate>();

        // The component throws again on each update, so three frames must leave three entries: one
        // throw neither stops the run nor disables the component.
        h.RunFrames(3);

        Assert.Equal(3, h.failures.Count);
        Assert.All(h.failures, f => Assert.IsType<Boom>(f.exception));
    }
}
