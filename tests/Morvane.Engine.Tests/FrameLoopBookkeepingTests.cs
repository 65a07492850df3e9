/*
 * Builds small scenes from components that count their own calls, steps frames one at a time and
 * compares the counts, the activity flags or World.MeshRenderers with the values worked out by
 * hand. Changes are made between frames, except in Spawner, which adds a component from inside an
 * Update. The last test needs no frames: it checks that a material's alpha follows the float
 * property named "Alpha".
 */
using System.Numerics;
using Morvane.Engine;

namespace Morvane.Engine.Tests;

/// <summary>
/// The frame loop leaves out components with nothing to run and the renderer's meshes are kept in a list of their
/// own; activity up the tree is remembered between changes. Each shortcut must still see every change.
/// </summary>
[Collection("engine")]
public class FrameLoopBookkeepingTests : EngineTest
{
    /// <summary>
    /// Overrides Start but not Update, so once started it has nothing left for the loop to run.
    /// </summary>
    private sealed class StartOnly : Component
    {
        public int starts;
        public override void Start() => starts++;
    }

    private sealed class Counter : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    private sealed class Late : Component
    {
        public int updates;
        public override void Update() => updates++;
    }

    [Fact]
    public void A_component_without_update_starts_once_when_its_object_first_becomes_active()
    {
        var parent = new SceneObject("parent");
        var so = new SceneObject("child", parent);
        var s = so.AddComponent<StartOnly>();
        var counter = so.AddComponent<Counter>();
        // Switching off the parent before the first frame holds back Start, though the child's own
        // flag stays on.
        parent.SetActive(false);
        Frame();
        Assert.Equal(0, s.starts);
        parent.SetActive(true);
        Frame();
        Frame();
        Assert.Equal(1, s.starts);
        // The two frames since activation count; the one before it, with the parent off, does not.
        Assert.Equal(2, counter.updates);
        // Leaving the loop's list does not undo anything: off and on again, still one start.
        so.SetActive(false);
        Frame();
        so.SetActive(true);
        Frame();
        Assert.Equal(1, s.starts);
        // Two updates from before and one after switching on again; the frame spent inactive adds
        // none.
        Assert.Equal(3, counter.updates);
    }

    private sealed class Spawner : Component
    {
        public Late? spawned;
        /// <summary>
        /// Only the first Update creates the object; later ones keep the one already in spawned.
        /// </summary>
        public override void Update() => spawned ??= new SceneObject("late").AddComponent<Late>();
    }

    [Fact]
    public void A_component_added_during_a_frame_runs_from_the_next_one_and_a_destroyed_one_stops_after_its_frame()
    {
        var spawner = new SceneObject("host").AddComponent<Spawner>();
        Frame();
        var late = spawner.spawned!;
        // Created in the middle of the first frame, it has to wait for the second for its first
        // update.
        Assert.Equal(0, late.updates);
        Frame();
        Assert.Equal(1, late.updates);
        late.sceneObject.Destroy();
        Frame();
        Frame();
        Frame();
        // Destroy waits for the end of the frame, so the next frame still updates it, from 1 to 2,
        // and the last two do not.
        Assert.Equal(2, late.updates);
    }

    [Fact]
    public void Activity_follows_every_change_up_the_tree()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);
        var other = new SceneObject("other");
        Assert.True(c.activeInHierarchy);

        a.SetActive(false);
        Assert.False(c.activeInHierarchy);
        Assert.False(b.activeInHierarchy);
        // The object's own flag never changed. Only its place in the tree did, so the remembered
        // answer must be dropped on a new parent as well as on SetActive.
        c.SetParent(other);
        Assert.True(c.activeInHierarchy);
        other.SetActive(false);
        Assert.False(c.activeInHierarchy);
        c.SetParent(null);
        Assert.True(c.activeInHierarchy);
        a.SetActive(true);
        Assert.True(b.activeInHierarchy);
        // Destroying the parent takes the child along, and the child reads as inactive once the
        // frame has ended.
        a.Destroy();
        Frame();
        Assert.False(b.activeInHierarchy);
    }

    [Fact]
    public void The_mesh_list_holds_live_renderers_in_creation_order()
    {
        var first = new SceneObject("first").AddComponent<MeshRenderer>();
        var gone = new SceneObject("gone").AddComponent<MeshRenderer>();
        var last = new SceneObject("last") { localPosition = Vector3.One }.AddComponent<MeshRenderer>();
        // An object without a renderer, which must not turn up in the list.
        new SceneObject("plain").AddComponent<Counter>();
        Assert.Equal(new[] { first, gone, last }, World.MeshRenderers);
        // Taking out the middle one shows that removal keeps the order of the rest.
        gone.sceneObject.Destroy();
        Frame();
        Assert.Equal(new[] { first, last }, World.MeshRenderers);
    }

    [Fact]
    public void A_materials_alpha_is_its_alpha_property_and_copies_keep_it()
    {
        var m = new Material("m", Color.white);
        Assert.Equal(1f, m.alpha);
        m.SetFloat("Alpha", 0.25f);
        // Another float property must leave alpha as it is.
        m.SetFloat("Glow", 0.9f);
        Assert.Equal(0.25f, m.alpha);
        Assert.Equal(0.25f, new Material(m).alpha);
    }
}
