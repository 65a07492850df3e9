/*
 * Checks scene loading, the order of component callbacks, lookups by name and path, transforms
 * through parents, and routines. A scene is a build step registered in SceneCatalog; SceneLoader
 * runs it at once through LoadSceneNow, or by the end of the next frame through LoadScene. Service
 * and Recorder are the probes. Service keeps static state, which its test must set back before
 * use, while Recorder writes its calls to a list of its own.
 */
using System.Collections;
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

[Collection("engine")]
public class SceneTests : EngineTest
{
    /// <summary>
    /// The first instance to wake claims the static field and survives scene loads; a later one
    /// destroys its own object.
    /// </summary>
    private sealed class Service : Component
    {
        public static Service? instance;
        public static int destroyedCopies;
        public override void Awake()
        {
            // Returning here keeps a second copy from replacing the first or asking to survive the
            // next load.
            if (instance != null && instance != this) { destroyedCopies++; sceneObject.Destroy(); return; }
            instance = this;
            sceneObject.DontDestroyOnLoad();
        }
    }

    private sealed class Recorder : Component
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Records whether the child exists yet, which tells if Awake waited for the whole scene to
        /// be built.
        /// </summary>
        public override void Awake() => calls.Add("Awake:" + (sceneObject.GetChildByName("child") != null));
        public override void Start() => calls.Add("Start");
        public override void Update() => calls.Add("Update");
        public override void OnDestroy() => calls.Add("OnDestroy");
    }

    [Fact]
    public void Scene_load_keeps_survivors_and_a_second_service_destroys_itself()
    {
        // Statics outlive World.Reset. A leftover instance would make the first service of this
        // test destroy itself.
        Service.instance = null;
        Service.destroyedCopies = 0;
        SceneCatalog.Register("One", () =>
        {
            new SceneObject("service").AddComponent<Service>();
            new SceneObject("board");
        });
        SceneCatalog.Register("Two", () =>
        {
            new SceneObject("service").AddComponent<Service>();
            new SceneObject("menu");
        });
        SceneLoader.LoadSceneNow("One");
        var first = Service.instance;
        // True means that the name is registered. The frame that follows must then finish the load
        // and the destruction of the second service.
        Assert.True(SceneLoader.LoadScene("Two"));
        Frame();
        Assert.Equal("Two", SceneLoader.activeSceneName);
        Assert.Null(World.FindObjectByName("board"));
        Assert.NotNull(World.FindObjectByName("menu"));
        Assert.Same(first, Service.instance);
        Assert.Equal(1, Service.destroyedCopies);
        Assert.Single(World.Roots, r => r.name == "service");
        // An unknown name gives false and a log line, not an exception.
        Assert.False(SceneLoader.LoadScene("Nowhere"));
        Assert.True(log.Contains("Nowhere"));
    }

    [Fact]
    public void Lifecycle_order_and_deferred_destroy()
    {
        Recorder rec = null!;
        SceneCatalog.Register("S", () =>
        {
            var root = new SceneObject("root");
            rec = root.AddComponent<Recorder>();
            // The child is made after the Recorder was added, yet Awake sees it: in a scene load,
            // Awake runs once the build step is done.
            new SceneObject("child", root);
        });
        SceneLoader.LoadSceneNow("S");
        Frame();
        Frame();
        rec.sceneObject.Destroy();
        Assert.False(rec.isDestroyed); // until the end of the frame
        Frame();
        // The first frame gives Start and Update, the second Update. The third still updates the
        // object already marked for destruction, then calls OnDestroy.
        Assert.Equal(new[] { "Awake:True", "Start", "Update", "Update", "Update", "OnDestroy" }, rec.calls);
        Assert.Null(World.FindObjectByName("child"));
    }

    [Fact]
    public void Find_by_path_and_world_transform_through_parents()
    {
        var a = new SceneObject("a") { localPosition = new Vector3(1, 0, 0), localScale = new Vector3(2) };
        var b = new SceneObject("b", a) { localPosition = new Vector3(0, 1, 0) };
        var c = new SceneObject("c", b) { localPosition = new Vector3(0, 0, 1) };
        a.localRotation = MathUtil.AngleAxis(90, Vector3.UnitY);
        // A path starts below the object it is called on and names a child at each step, so "c"
        // alone is not found two levels down.
        Assert.Same(c, a.Find("b/c"));
        Assert.Null(a.Find("b/x"));
        Assert.Null(a.Find("c"));
        // Turning (0, 2, 2) gives (2, 2, 0), and adding a's own position (1, 0, 0) gives (3, 2,
        // 0).
        var wp = c.worldPosition;
        // (0,1,1)·2 turned 90° about y: z goes to x.
        Assert.Equal(3f, wp.X, 4);
        Assert.Equal(2f, wp.Y, 4);
        Assert.Equal(0f, wp.Z, 4);
        // With true the world position is kept, so the local one has to be worked out anew.
        c.SetParent(null, true);
        Assert.Equal(wp, c.worldPosition);
        Assert.Equal(1, a.childCount);
        // Here b is a child of a, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }

    [Fact]
    public void Hidden_objects_are_skipped_by_name_lookups()
    {
        new SceneObject("x") { hideFlags = HideFlags.HIDE_IN_HIERARCHY };
        Assert.Null(World.FindObjectByName("x"));
        Assert.NotNull(World.FindObjectByName("x", true));
    }

    /// <summary>
    /// Each entry is written only when the wait before it is over, so the length of the list tells
    /// how far the routine has got.
    /// </summary>
    private static IEnumerator Waits(List<string> _log, Task _task)
    {
        _log.Add("start");
        yield return new WaitForSeconds(0.5f);
        _log.Add("seconds");
        yield return _task;
        _log.Add("task");
        // This compares with the engine's clock, not with the time since the wait began.
        yield return new WaitUntil(() => Time.time > 2);
        _log.Add("until");
    }

    [Fact]
    public void Routines_wait_for_seconds_tasks_and_conditions_and_die_with_their_owner()
    {
        var steps = new List<string>();
        var tcs = new TaskCompletionSource();
        var owner = new SceneObject("o").AddComponent<Recorder>();
        owner.StartRoutine(Waits(steps, tcs.Task));
        // The part up to the first yield runs inside StartRoutine, before any frame.
        Assert.Equal(new[] { "start" }, steps);
        RunFor(0.45f);
        Assert.Single(steps);
        RunFor(0.1f);
        Assert.Equal("seconds", steps[^1]);
        // Half a second passes with the task still open, and the routine must not move on.
        RunFor(0.5f);
        Assert.Equal(2, steps.Count);
        tcs.SetResult();
        Frame();
        Assert.Equal("task", steps[^1]);
        // The frames so far add up to 136, about 2.27 seconds, just past the 2 that the condition
        // waits for.
        RunFor(1.2f);
        Assert.Equal("until", steps[^1]);

        var later = new List<string>();
        var owner2 = new SceneObject("o2").AddComponent<Recorder>();
        owner2.StartRoutine(Waits(later, Task.CompletedTask));
        // The task is already complete, so within the next second the routine would add "seconds"
        // and "task" if its owner's end did not stop it.
        owner2.sceneObject.Destroy();
        RunFor(1f);
        Assert.Equal(new[] { "start" }, later);
    }
}
