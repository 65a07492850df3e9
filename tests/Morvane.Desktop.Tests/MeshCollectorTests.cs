/*
 * Builds small scenes, calls Collect on a MeshCollector with an eye position, then reads the
 * counts and instance matrices it has filled, so no window is needed. Scene objects live in the
 * static World, so the test classes reset it in both constructor and Dispose and share the "world"
 * collection, which runs without parallel tests. Most tests keep one collector over several
 * Collect calls, because what they check is how a later frame reacts to a change made since the
 * one before. Instances are read from batches for opaque meshes and from glassSorted for
 * see-through ones, always up to the matching count.
 */
using System.Numerics;
using Morvane.Desktop.Rendering;
using Morvane.Engine;

namespace Morvane.Desktop.Tests;

/// <summary>What the renderer gathers from the scene graph each frame, without a window.</summary>
[Collection("world")]
public sealed class MeshCollectorTests : IDisposable
{
    public MeshCollectorTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// Leaves the renderer's mesh kind at its default; the tests look for the results under CUBE
    /// and so depend on that default. The position is local, so a parent's scale and active state
    /// reach the mesh too.
    /// </summary>
    private static MeshRenderer Mesh(string _name, Vector3 _at, bool _glass, SceneObject? _parent = null)
    {
        var so = new SceneObject(_name, _parent) { localPosition = _at };
        var mr = so.AddComponent<MeshRenderer>();
        mr.transparent = _glass;
        return mr;
    }

    // Instances are transposed: the translation is the last column, the colour the bottom row.
    private static Vector3 At(in Matrix4x4 _instance) => new(_instance.M14, _instance.M24, -_instance.M34);
    private static Vector3 Rgb(in Matrix4x4 _instance) => new(_instance.M41, _instance.M42, _instance.M43);

    /// <summary>The positions of kind CUBE's see-through instances in drawing order (raylib's z is mirrored).</summary>
    private static float[] GlassXs(MeshCollector _c) =>
        Enumerable.Range(0, _c.glassCounts[(int)MeshKind.CUBE]).Select(i => At(_c.glassSorted[(int)MeshKind.CUBE][i]).X).ToArray();

    private static Matrix4x4[] Opaque(MeshCollector _c) => _c.batches[(int)MeshKind.CUBE].Take(_c.batchCounts[(int)MeshKind.CUBE]).ToArray();

    /// <summary>
    /// Starts with one mesh that should count and three that should not, each for a different
    /// reason, then lifts two of those reasons. The same collector is used throughout, so a mesh
    /// must also come back once it has something to show.
    /// </summary>
    [Fact]
    public void Meshes_scaled_to_nothing_inactive_or_disabled_are_left_out()
    {
        var edge = new SceneObject("edge");
        Mesh("strip", Vector3.Zero, true, edge);
        Mesh("shown", Vector3.One, false);
        Mesh("off", Vector3.One, false).enabled = false;
        var hiddenParent = new SceneObject("hidden");
        Mesh("under_hidden", Vector3.One, false, hiddenParent);
        hiddenParent.SetActive(false);
        var c = new MeshCollector();

        // The strip's own scale stays at one; it vanishes through its parent, so the collector has
        // to judge the scale in the world. Only "shown" is left: "off" is disabled and
        // "under_hidden" has an inactive parent.
        edge.localScale = Vector3.Zero;
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(1, c.meshCount);
        Assert.Equal(0, c.glassCounts[(int)MeshKind.CUBE]);
        // A strip squashed along one axis only still covers no pixel.
        edge.localScale = new Vector3(1, 0, 1);
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(1, c.meshCount);

        // Strip, "shown" and "under_hidden" now count, which makes 3; "off" stays disabled. Of
        // these only the strip is see-through.
        edge.localScale = Vector3.One;
        hiddenParent.SetActive(true);
        c.Collect(new Vector3(0, 10, 0));
        Assert.Equal(3, c.meshCount);
        Assert.Equal(1, c.glassCounts[(int)MeshKind.CUBE]);
    }

    [Fact]
    public void See_through_meshes_stay_far_to_near_as_the_eye_moves_between_frames()
    {
        // Forty see-through cubes in a row on the x axis, from x = -20 to 19.
        for (int i = 0; i < 40; i++) Mesh("glass" + i, new Vector3(i - 20, 0, 0), true);
        var c = new MeshCollector();
        // Repeated positions check that a kept order stays right, 100 to -100 turns the whole
        // order round, and 3 lies inside the row, so cubes from its two sides have to alternate.
        foreach (var eyeX in new[] { 100f, 100f, -100f, -100f, 3f, 100f })
        {
            c.Collect(new Vector3(eyeX, 0, 0));
            var xs = GlassXs(c);
            Assert.Equal(40, xs.Length);
            // The cubes and the eye share y = 0 and z = 0, so the difference in x is the full
            // distance.
            var distances = xs.Select(x => MathF.Abs(x - eyeX)).ToArray();
            // Equal distances may come in either order: with the eye at 3, the cubes at x = 2 and
            // x = 4 are both 1 away.
            for (int i = 1; i < distances.Length; i++)
                Assert.True(distances[i - 1] >= distances[i], $"eye at x={eyeX}: {distances[i - 1]} drawn before {distances[i]}");
        }
    }
}

/// <summary>The batches kept from the frame before: whatever changes in the world shows in the very next frame.</summary>
[Collection("world")]
public sealed class MeshCollectorChangeTests : IDisposable
{
    public MeshCollectorChangeTests() => World.Reset();

    public void Dispose() => World.Reset();

    /// <summary>
    /// The eye stays put in all these tests, so a difference between two frames can only come from
    /// the scene.
    /// </summary>
    private static readonly Vector3 EYE = new(5, 10, -5);

    /// <summary>A small board: a parent holding two opaque cubes, one see-through cube and a hidden strip.</summary>
    public sealed class Board
    {
        public readonly SceneObject root = new("board");
        public readonly MeshRenderer a, b, glass, strip;

        /// <summary>
        /// Puts each child under root, which the field initialiser has already made by the time
        /// this body runs.
        /// </summary>
        public Board()
        {
            a = Add("a", new Vector3(0, 0, 0), false);
            b = Add("b", new Vector3(3, 0, 0), false);
            glass = Add("glass", new Vector3(0, 2, 0), true);
            strip = Add("strip", new Vector3(1, 0, 0), true);
            // Scaled to nothing from the start, so a fresh board counts 3 meshes and the "strip
            // shown" change has something to reveal.
            strip.sceneObject.localScale = Vector3.Zero;
        }

        private MeshRenderer Add(string _name, Vector3 _at, bool _glass)
        {
            var mr = new SceneObject(_name, root) { localPosition = _at }.AddComponent<MeshRenderer>();
            // Each renderer has a material of its own, so recolouring or fading a's material
            // leaves the other meshes as they were.
            mr.material = new Material(_name, Color.white);
            mr.transparent = _glass;
            return mr;
        }
    }

    /// <summary>
    /// Only the first batchCounts entries are taken, as the count and not the array's length says
    /// how many instances belong to the frame.
    /// </summary>
    private static Matrix4x4[] Opaque(MeshCollector _c) => _c.batches[(int)MeshKind.CUBE].Take(_c.batchCounts[(int)MeshKind.CUBE]).ToArray();
    private static Vector3 At(in Matrix4x4 _instance) => new(_instance.M14, _instance.M24, -_instance.M34);
    /// <summary>
    /// Compares with a small tolerance, since the positions have been through matrix products.
    /// </summary>
    private static bool HasOpaqueAt(MeshCollector _c, Vector3 _at) => Opaque(_c).Any(_m => Vector3.Distance(At(_m), _at) < 1e-4f);

    /// <summary>
    /// Each name is a key into both Apply and Check. Neither switch has a default, so a new name
    /// needs a case in both.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "cube moved", "board moved", "colour changed", "material swapped", "faded to see-through", "disabled",
        "deactivated", "scaled to nothing", "strip shown", "outlined", "destroyed", "cube added", "glass moved",
    };

    /// <summary>
    /// Makes exactly one change to the board, through the same properties the game would set, and
    /// tells the collector nothing: it has to notice by itself.
    /// </summary>
    private static void Apply(string _change, Board _b)
    {
        switch (_change)
        {
            case "cube moved": _b.a.sceneObject.localPosition = new Vector3(0, 0, 7); break;
            case "board moved": _b.root.localPosition = new Vector3(0, 5, 0); break;
            case "colour changed": _b.a.material.color = new Color(1, 0, 0); break;
            case "material swapped": _b.a.material = new Material("red", new Color(1, 0, 0)); break;
            // The renderer's transparent flag stays false here; the material's alpha alone has to
            // move the cube to the see-through instances.
            case "faded to see-through": _b.a.material.SetFloat(Material.ALPHA, 0.5f); break;
            case "disabled": _b.a.enabled = false; break;
            case "deactivated": _b.a.sceneObject.SetActive(false); break;
            case "scaled to nothing": _b.a.sceneObject.localScale = new Vector3(1, 0, 1); break;
            case "strip shown": _b.strip.sceneObject.localScale = Vector3.One; break;
            case "outlined": _b.a.outline = true; break;
            // No game loop runs in the test, so the pending destruction is flushed by hand before
            // the next Collect.
            case "destroyed": _b.a.sceneObject.Destroy(); World.FlushDestroyed(); break;
            case "cube added": new SceneObject("c", _b.root) { localPosition = new Vector3(9, 0, 0) }.AddComponent<MeshRenderer>(); break;
            case "glass moved": _b.glass.sceneObject.localPosition = new Vector3(0, 2, 9); break;
        }
    }

    /// <summary>
    /// Looks only at what the collector holds, never at the board, so it can run again after a
    /// further frame without a change.
    /// </summary>
    private static void Check(string _change, MeshCollector _c)
    {
        var cube = (int)MeshKind.CUBE;
        var glass = Enumerable.Range(0, _c.glassCounts[cube]).Select(i => At(_c.glassSorted[cube][i])).ToArray();
        switch (_change)
        {
            case "cube moved":
                Assert.True(HasOpaqueAt(_c, new Vector3(0, 0, 7)));
                Assert.False(HasOpaqueAt(_c, Vector3.Zero));
                break;
            case "board moved":
                // Moving the parent up by 5 has to carry its children along: the cubes go from y =
                // 0 to 5, the see-through one from 2 to 7.
                Assert.True(HasOpaqueAt(_c, new Vector3(0, 5, 0)) && HasOpaqueAt(_c, new Vector3(3, 5, 0)));
                Assert.Equal(new Vector3(0, 7, 0), glass.Single());
                break;
            case "colour changed":
            case "material swapped":
                // Single also fails if the old, uncoloured instance was left beside the new one.
                var red = Opaque(_c).Single(_m => At(_m) == Vector3.Zero);
                Assert.Equal(new Vector3(1, 0, 0), new Vector3(red.M41, red.M42, red.M43));
                break;
            case "faded to see-through":
                // Cube a has changed sides: b is the one opaque cube left, and a joins "glass" to
                // make 2.
                Assert.Single(Opaque(_c));
                Assert.Equal(2, glass.Length);
                break;
            case "disabled":
            case "deactivated":
            case "scaled to nothing":
            case "destroyed":
                // Four ways to lose cube a with one result: nothing opaque at the origin, and the
                // 3 meshes of the start down to 2.
                Assert.False(HasOpaqueAt(_c, Vector3.Zero));
                Assert.Equal(2, _c.meshCount);
                break;
            case "strip shown":
                Assert.Contains(new Vector3(1, 0, 0), glass);
                Assert.Equal(4, _c.meshCount);
                break;
            case "outlined":
                // The outlined cube has to be counted once in each of the two lists, not once per
                // frame.
                Assert.Equal(1, _c.outlineCount);
                Assert.Equal(1, _c.silhouetteCount);
                break;
            case "cube added":
                Assert.True(HasOpaqueAt(_c, new Vector3(9, 0, 0)));
                Assert.Equal(4, _c.meshCount);
                break;
            case "glass moved":
                Assert.Equal(new Vector3(0, 2, 9), glass.Single());
                break;
        }
    }

    /// <summary>
    /// Runs each named change against a collector that already holds kept batches, then collects
    /// once more to see that the changed state is kept as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_shows_in_the_next_frame(string _change)
    {
        var board = new Board();
        var c = new MeshCollector();
        c.Collect(EYE);
        c.Collect(EYE);
        // The second Collect found nothing changed, so it must not have gathered the whole scene.
        // Without this the test could pass on a full gathering each frame and prove nothing about
        // the kept batches.
        Assert.False(c.gatheredAll);
        Assert.Equal(3, c.meshCount);

        Apply(_change, board);
        c.Collect(EYE);
        Check(_change, c);
        // and it stays so while nothing else changes
        c.Collect(EYE);
        Check(_change, c);
    }

    /// <summary>
    /// Slides a piece one unit per frame. Each frame must show it in its new place without a full
    /// gathering, and its shadow has to be worked out again from what now lies beneath.
    /// </summary>
    [Fact]
    public void A_sliding_cube_is_gathered_alone_and_its_shadow_follows_it()
    {
        var board = new Board();
        var piece = new SceneObject("piece", board.root) { localPosition = new Vector3(0, 1, 0), localScale = new Vector3(0.9f) }.AddComponent<MeshRenderer>();
        piece.contactShadow = true;
        var c = new MeshCollector();
        c.Collect(EYE);
        for (int step = 1; step <= 3; step++)
        {
            piece.sceneObject.localPosition = new Vector3(step, 1, 0);
            c.Collect(EYE);
            // The piece moves on every step, yet that alone must not cause a full gathering.
            Assert.False(c.gatheredAll);
            Assert.True(HasOpaqueAt(c, new Vector3(step, 1, 0)));
            // the shadow lies on a cube's top under the piece, or nowhere once it is off the cubes
            int disc = (int)MeshKind.DISC;
            var shadows = Enumerable.Range(0, c.glassCounts[disc]).Select(i => At(c.glassSorted[disc][i])).ToArray();
            // At steps 1 and 2 the piece is between the cubes at x = 0 and x = 3, as the strip at
            // x = 1 is scaled to nothing. At step 3 it is over cube b, whose top is at y = 0.5,
            // and the disc lies 0.004 above that.
            if (step == 3) Assert.Equal(new Vector3(3, 0.504f, 0), shadows.Single(), new Vector3Comparer());
            else Assert.Empty(shadows);
        }
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 _a, Vector3 _b) => Vector3.Distance(_a, _b) < 1e-4f;
        /// <summary>
        /// Vectors that are equal within the tolerance must share a hash, and only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector3 _v) => 0;
    }
}

/// <summary>See-through flat strips: joined end to end when they all look alike, so a board draws a strip per row.</summary>
[Collection("world")]
public sealed class StripJoinTests : IDisposable
{
    public StripJoinTests() => World.Reset();

    public void Dispose() => World.Reset();

    private static readonly Vector3 EYE = new(5, 10, -5);
    private static readonly Color EDGE = new(0.12f, 0.14f, 0.25f, 0.45f);

    /// <summary>
    /// Makes a flat see-through quad. Each strip gets its own Material, so strips can only join
    /// because their looks are equal, not because they share an instance. _turn is in radians about
    /// the vertical axis.
    /// </summary>
    private static MeshRenderer Strip(Vector3 _at, Vector3 _scale, Color _colour, float _turn = 0)
    {
        var so = new SceneObject("strip") { localPosition = _at, localScale = _scale };
        so.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _turn);
        var mr = so.AddComponent<MeshRenderer>();
        mr.mesh = MeshKind.QUAD;
        mr.material = new Material("edge", _colour);
        mr.transparent = true;
        return mr;
    }

    /// <summary>
    /// Four strips along x, end to end from x = -0.5 to 3.5, unless a case changes them; a second strip out of
    /// line leaves the first alone and the last two joined.
    /// </summary>
    public static TheoryData<string, int> Rows => new()
    {
        { "end to end", 1 },
        { "a gap", 2 },
        { "overlapping", 4 },
        { "one of another colour", 4 },
        { "one higher", 3 },
        { "one wider", 3 },
        { "one turned", 3 },
        { "one a square", 3 },
    };

    /// <summary>
    /// Counts the instances drawn for each case. With only the second strip out of line, 3 are
    /// drawn: the first, the second, and the last two as one.
    /// </summary>
    [Theory]
    [MemberData(nameof(Rows))]
    public void Strips_end_to_end_of_one_look_are_drawn_as_one(string _case, int _drawn)
    {
        for (int i = 0; i < 4; i++)
        {
            var at = new Vector3(i, 0.51f, 0.5f);
            var scale = new Vector3(1, 1, 0.04f);
            var colour = EDGE;
            float turn = 0;
            // The last two move to x = 2.5 and 3.5, so the row becomes two runs, -0.5 to 1.5 and 2
            // to 4.
            if (_case == "a gap" && i >= 2) at.X += 0.5f;
            // The centres become 0, 0.9, 1.8 and 2.7, so neighbours share 0.1 of their length.
            // Joining would change what is blended twice, and all four stay apart.
            if (_case == "overlapping") at.X *= 0.9f;
            if (i == 1)
            {
                // The alpha is the same and only the colour differs, yet none of the four may
                // join, not even the last two: joining needs every strip to look alike.
                if (_case == "one of another colour") colour = Color.white.WithAlpha(0.45f);
                if (_case == "one higher") at.Y += 1;
                if (_case == "one wider") scale.Z = 0.08f;
                if (_case == "one turned") turn = 0.3f;
                // The square spans x = 0.98 to 1.02 and so touches neither neighbour.
                if (_case == "one a square") scale = new Vector3(0.04f, 1, 0.04f);
            }
            Strip(at, scale, colour, turn);
        }
        var c = new MeshCollector();
        c.Collect(EYE);
        int quad = (int)MeshKind.QUAD;
        Assert.Equal(_drawn, c.glassCounts[quad]);
        // meshCount counts the renderers gathered, so it stays at 4 however many instances they
        // are drawn as.
        Assert.Equal(4, c.meshCount);
        if (_case == "end to end")
        {
            var row = c.glassSorted[quad][0];
            // transposed: x extent in M11, the centre in M14
            Assert.Equal(4f, row.M11, 4);
            Assert.Equal(1.5f, row.M14, 4);
            // Joining stretches the row along its length only; the width stays that of a single
            // strip.
            Assert.Equal(0.04f, row.M33, 4);
        }
        if (_case == "a gap")
        {
            var lengths = Enumerable.Range(0, 2).Select(i => c.glassSorted[quad][i].M11).Order().ToArray();
            Assert.Equal(new[] { 2f, 2f }, lengths);
        }
    }

    /// <summary>
    /// Joins, parts and rejoins a row with one collector, so a kept join must be undone when one of
    /// its strips changes.
    /// </summary>
    [Fact]
    public void A_strip_moved_off_its_row_is_drawn_apart_in_the_next_frame_and_rejoins_when_back()
    {
        // This row runs along z, with the long side in Z and centres at z = 0, 1 and 2, where the
        // cases above run along x.
        var row = Enumerable.Range(0, 3).Select(i => Strip(new Vector3(0.5f, 0.51f, i), new Vector3(0.04f, 1, 1), EDGE)).ToArray();
        var c = new MeshCollector();
        int quad = (int)MeshKind.QUAD;
        c.Collect(EYE);
        Assert.Equal(1, c.glassCounts[quad]);
        // Raising the middle strip leaves the outer two a whole unit apart, so three are drawn.
        row[1].sceneObject.localPosition = new Vector3(0.5f, 1.51f, 1);
        c.Collect(EYE);
        Assert.Equal(3, c.glassCounts[quad]);
        row[1].sceneObject.localPosition = new Vector3(0.5f, 0.51f, 1);
        // The eye moves in the same frame as the strip, so the rejoining has to hold when the
        // drawing order is worked out anew.
        c.Collect(EYE + Vector3.UnitX);
        Assert.Equal(1, c.glassCounts[quad]);
        // one strip taking another colour: they are drawn far to near again
        row[2].material.color = Color.white.WithAlpha(0.45f);
        c.Collect(EYE);
        Assert.Equal(3, c.glassCounts[quad]);
    }
}

/// <summary>Tests that use this process's one world or log: they run alone, after the others.</summary>
[CollectionDefinition("world", DisableParallelization = true)]
public sealed class WorldCollection { }
