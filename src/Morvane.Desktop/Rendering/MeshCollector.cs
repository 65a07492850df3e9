using System.Numerics;
using Morvane.Engine;
using EColor = Morvane.Engine.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One frame's instances, gathered from the scene graph without touching the graphics device: opaque meshes in one
/// batch per mesh kind, see-through ones in their own batches far to near, outlines apart. Each instance is its
/// raylib transform (transposed) with the colour in the spare bottom row and flags and opacity in the corner, as
/// the instancing shader reads them. The batches are kept from frame to frame: only the meshes the world noted as
/// changed are gathered again, in place, and everything only when meshes came, went or were switched on or off.
/// Buffers grow once and are reused: nothing is allocated per frame. It reads the world's change notes, so a world
/// has one collector.
/// </summary>
internal sealed class MeshCollector
{
    /// <summary>A soft disc that keeps still (a shadow) instead of breathing like a glow.</summary>
    public const int FLAG_STEADY = 1;
    public const int FLAG_UNLIT = 2;
    public const int FLAG_SOFT = 4;
    public const float OUTLINE_GROWTH = 0.045f;
    public static readonly int KINDS = Enum.GetValues<MeshKind>().Length;

    public struct Single
    {
        public Matrix4x4 transform;
        public MeshKind mesh;
        public EColor color;
        public int flags;
    }

    public readonly Matrix4x4[][] batches = new Matrix4x4[KINDS][];
    public readonly int[] batchCounts = new int[KINDS];
    public Single[] outlines = new Single[16];
    public int outlineCount;
    /// <summary>See-through instances as drawn: far to near, or strips joined where their order changes nothing.</summary>
    public readonly Matrix4x4[][] glassSorted = new Matrix4x4[KINDS][];
    public readonly int[] glassCounts = new int[KINDS];
    /// <summary>Meshes gathered in this frame.</summary>
    public int meshCount;
    /// <summary>Whether the last Collect gathered every mesh again rather than only the changed ones.</summary>
    public bool gatheredAll { get; private set; }

    private readonly Matrix4x4[][] glassBatches = new Matrix4x4[KINDS][];
    private readonly float[][] glassKeys = new float[KINDS][];
    private readonly Vector3[][] glassAt = new Vector3[KINDS][];
    private readonly int[][] glassOrder = new int[KINDS][];
    private readonly int[] lastGlassCounts = new int[KINDS];
    // see-through instances from meshes (the shadows laid each frame follow them)
    private readonly int[] glassMeshCounts = new int[KINDS];
    // all see-through instances, the shadows too
    private readonly int[] glassTotal = new int[KINDS];
    private readonly bool[] glassChanged = new bool[KINDS];
    private Strip[] strips = new Strip[256];
    private float[] keyScratch = new float[1024];

    private enum Place : byte { NONE, OPAQUE, GLASS }

    /// <summary>Where a mesh renderer's instance went in the batches.</summary>
    private struct Entry
    {
        public Place place;
        public MeshKind kind;
        public bool special;
        public int index;
        public int support;
    }

    private Entry[] entries = new Entry[1024];
    private int entryCount;
    private long seenVersion = long.MinValue;
    private Vector3 lastEye = new(float.NaN);
    private int visibleCount;
    private int lastShadowCount;
    // outlined, silhouetted or shadow-casting meshes: their extras are laid again every frame
    private int[] specials = new int[16];
    private int specialCount;

    public MeshCollector()
    {
        for (int i = 0; i < KINDS; i++)
        {
            batches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 512 : 64];
            glassBatches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 1024 : 64];
            glassKeys[i] = new float[glassBatches[i].Length];
            glassAt[i] = new Vector3[glassBatches[i].Length];
            glassSorted[i] = new Matrix4x4[glassBatches[i].Length];
            glassOrder[i] = new int[glassBatches[i].Length];
        }
    }

    /// <summary>Empties this frame's batches; the next Collect gathers every mesh again.</summary>
    public void Clear()
    {
        EmptyBatches();
        seenVersion = long.MinValue;
        meshCount = 0;
        outlineCount = 0;
        silhouetteCount = 0;
    }

    private void EmptyBatches()
    {
        Array.Clear(batchCounts);
        Array.Clear(glassCounts);
        Array.Clear(glassTotal);
        Array.Clear(glassMeshCounts);
        supportCount = 0;
        visibleCount = 0;
        specialCount = 0;
    }

    /// <summary>
    /// Gathers this frame's instances. Meshes scaled to nothing (hidden edge strips, hidden squares) are left out
    /// before anything else is done with them; see-through ones are put far to near.
    /// </summary>
    public void Collect(Vector3 _eye)
    {
        long version = World.meshesVersion;
        gatheredAll = version != seenVersion || !UpdateChanged();
        if (gatheredAll) GatherAll();
        seenVersion = version;
        World.TakeChangedMeshes();

        bool eyeMoved = _eye != lastEye;
        lastEye = _eye;
        outlineCount = 0;
        silhouetteCount = 0;
        casterCount = 0;
        for (int i = 0; i < specialCount; i++) AddExtras(specials[i]);
        Array.Copy(glassMeshCounts, glassTotal, KINDS);
        int disc = (int)MeshKind.DISC;
        AddShadows(_eye);
        if (casterCount > 0 || lastShadowCount > 0) glassChanged[disc] = true;
        lastShadowCount = glassTotal[disc] - glassMeshCounts[disc];
        meshCount = visibleCount + lastShadowCount;
        for (int k = 0; k < KINDS; k++)
        {
            if (eyeMoved) RekeyGlass(k, _eye);
            bool changed = glassChanged[k];
            glassChanged[k] = false;
            if (glassTotal[k] == 0) glassCounts[k] = 0;
            // Strips all of one colour look the same in any order, wherever the eye is.
            else if (k == (int)MeshKind.QUAD && OneLook(k)) { if (changed) JoinStrips(k); }
            else if (changed || eyeMoved) SortFarToNear(k);
        }
    }

    private void GatherAll()
    {
        EmptyBatches();
        var all = World.MeshRenderers;
        if (entries.Length < all.Count) entries = new Entry[Math.Max(all.Count, entries.Length * 2)];
        entryCount = all.Count;
        for (int i = 0; i < all.Count; i++)
        {
            var mr = all[i];
            mr.renderSlot = i;
            entries[i] = new Entry { place = Place.NONE, support = -1 };
            Gather(mr, ref entries[i], true);
        }
        Array.Fill(glassChanged, true);
        lastEye = new Vector3(float.NaN);
    }

    /// <summary>Gathers the meshes noted as changed in place; false when one changed batch, so all must be gathered.</summary>
    private bool UpdateChanged()
    {
        var changed = World.ChangedMeshes;
        for (int i = 0; i < changed.Count; i++)
        {
            var mr = changed[i];
            int slot = mr.renderSlot;
            if (slot < 0 || slot >= entryCount || !ReferenceEquals(World.MeshRenderers[slot], mr)) return false;
            if (!Gather(mr, ref entries[slot], false)) return false;
        }
        return true;
    }

    /// <summary>
    /// Works out _mr's instance. Appending, it goes at the end of its batch; otherwise it overwrites its place from
    /// the frame before, and false says it belongs to another batch now.
    /// </summary>
    private bool Gather(MeshRenderer _mr, ref Entry _e, bool _append)
    {
        var so = _mr.sceneObject;
        var m = so.localToWorld;
        Place place = Place.NONE;
        var kind = _mr.mesh;
        var mat = _mr.material;
        var color = mat.color;
        float alpha = color.a * mat.alpha;
        if (_mr.enabled && !_mr.isDestroyed && !Flat(m) && so.activeInHierarchy && alpha > 0.003f)
            place = _mr.transparent || alpha < 0.999f ? Place.GLASS : Place.OPAQUE;
        bool cube = place == Place.OPAQUE && kind == MeshKind.CUBE;
        bool special = place != Place.NONE && (_mr.outline || (cube && (_mr.silhouette || _mr.contactShadow)));
        if (!_append && (place != _e.place || kind != _e.kind || special != _e.special)) return false;
        if (place == Place.NONE)
        {
            _e.place = place;
            _e.kind = kind;
            _e.special = false;
            return true;
        }

        int flags = kind switch
        {
            // marks read in their own colour from every side
            MeshKind.DISC or MeshKind.RING or MeshKind.CROSS or MeshKind.ARROW or MeshKind.SYMBOL_CIRCLE
                or MeshKind.SYMBOL_TRIANGLE or MeshKind.SYMBOL_DIAMOND => FLAG_UNLIT,
            _ => 0,
        };
        if (mat.emission > 0)
        {
            // Glowing discs are soft halos; glowing cubes are a little brighter.
            if (kind == MeshKind.DISC) flags |= FLAG_SOFT;
            else color = EColor.Lerp(color, EColor.white, Math.Clamp(mat.emission, 0f, 1f) * 0.2f).WithAlpha(color.a);
        }
        var mirrored = Conv.MirrorZ(m);
        bool glass = place == Place.GLASS;
        mirrored.M14 = color.r; mirrored.M24 = color.g; mirrored.M34 = color.b;
        mirrored.M44 = 1 + flags + 8 * MathF.Round(Math.Clamp(glass ? alpha : 1f, 0f, 1f) * 255f);
        int k = (int)kind;
        if (_append)
        {
            _e.place = place;
            _e.kind = kind;
            _e.special = special;
            visibleCount++;
            if (special) Push(ref specials, ref specialCount, _mr.renderSlot);
            _e.index = glass ? glassMeshCounts[k] : batchCounts[k];
            _e.support = cube ? supportCount++ : -1;
            if (glass) GrowGlass(k, glassMeshCounts[k] + 1);
            else if (batchCounts[k] == batches[k].Length) Array.Resize(ref batches[k], batches[k].Length * 2);
            if (glass) glassMeshCounts[k]++;
            else batchCounts[k]++;
        }
        if (glass)
        {
            glassBatches[k][_e.index] = Matrix4x4.Transpose(mirrored);
            glassAt[k][_e.index] = m.Translation;
            glassChanged[k] = true;
            // the eye did not move, but this mesh did
            if (!_append) glassKeys[k][_e.index] = -Vector3.DistanceSquared(m.Translation, lastEye);
        }
        else batches[k][_e.index] = Matrix4x4.Transpose(mirrored);
        if (cube) NoteSupport(_e.support, m);
        return true;
    }

    private void GrowGlass(int _k, int _n)
    {
        ref var gb = ref glassBatches[_k];
        if (_n <= gb.Length) return;
        int size = Math.Max(_n, gb.Length * 2);
        Array.Resize(ref gb, size);
        Array.Resize(ref glassKeys[_k], size);
        Array.Resize(ref glassAt[_k], size);
    }

    private void RekeyGlass(int _k, Vector3 _eye)
    {
        int n = glassMeshCounts[_k];
        if (n == 0) return;
        var keys = glassKeys[_k];
        var at = glassAt[_k];
        for (int j = 0; j < n; j++) keys[j] = -Vector3.DistanceSquared(at[j], _eye);
    }

    private void AddGlass(int _k, in Matrix4x4 _transposed, Vector3 _at, float _key)
    {
        ref int gc = ref glassTotal[_k];
        GrowGlass(_k, gc + 1);
        glassKeys[_k][gc] = _key;
        glassAt[_k][gc] = _at;
        glassBatches[_k][gc++] = _transposed;
    }

    // ---- contact shadows and silhouettes ----

    /// <summary>An opaque cube's box in world space (what a shadow may fall on).</summary>
    private struct Support
    {
        public float minX, maxX, minZ, maxZ, top;
    }

    private struct Caster
    {
        public Vector3 centre;
        public float bottom, width;
        public int support;
    }

    public const float SHADOW_ALPHA = 0.5f;
    private static readonly EColor SHADOW = EColor.FromHex("#0B1024");
    private Support[] supports = new Support[1024];
    private int supportCount;
    private Caster[] casters = new Caster[32];
    private int casterCount;

    /// <summary>Silhouettes of covered player cubes and of the selected cube, drawn where something covers them.</summary>
    public Matrix4x4[] silhouettes = new Matrix4x4[16];
    public int silhouetteCount;
    public const float SILHOUETTE_ALPHA = 0.55f;

    private void NoteSupport(int _support, in Matrix4x4 _m)
    {
        var t = _m.Translation;
        float hx = HalfX(_m), hy = HalfY(_m), hz = HalfZ(_m);
        if (_support >= supports.Length) Array.Resize(ref supports, Math.Max(_support + 1, supports.Length * 2));
        supports[_support] = new Support { minX = t.X - hx, maxX = t.X + hx, minZ = t.Z - hz, maxZ = t.Z + hz, top = t.Y + hy };
    }

    // half extents of the box as the transform turns it
    private static float HalfX(in Matrix4x4 _m) => 0.5f * (MathF.Abs(_m.M11) + MathF.Abs(_m.M21) + MathF.Abs(_m.M31));
    private static float HalfY(in Matrix4x4 _m) => 0.5f * (MathF.Abs(_m.M12) + MathF.Abs(_m.M22) + MathF.Abs(_m.M32));
    private static float HalfZ(in Matrix4x4 _m) => 0.5f * (MathF.Abs(_m.M13) + MathF.Abs(_m.M23) + MathF.Abs(_m.M33));

    /// <summary>The outline, silhouette and shadow caster of a special mesh, from its renderer as it is now.</summary>
    private void AddExtras(int _slot)
    {
        var mr = World.MeshRenderers[_slot];
        ref var e = ref entries[_slot];
        var m = mr.sceneObject.localToWorld;
        var mirrored = Conv.MirrorZ(m);
        if (mr.outline)
        {
            var grown = Matrix4x4.CreateScale(1 + OUTLINE_GROWTH * 2) * mirrored;
            Push(ref outlines, ref outlineCount, new Single { transform = grown, mesh = e.kind, color = EColor.white, flags = FLAG_UNLIT });
        }
        if (e.support < 0) return;
        if (mr.contactShadow)
        {
            float hx = HalfX(m), hy = HalfY(m), hz = HalfZ(m);
            if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
            casters[casterCount++] = new Caster { centre = m.Translation, bottom = m.Translation.Y - hy, width = MathF.Max(hx, hz) * 2, support = e.support };
        }
        if (mr.silhouette || mr.outline)
        {
            var mat = mr.material;
            var color = mat.color;
            if (mat.emission > 0) color = EColor.Lerp(color, EColor.white, Math.Clamp(mat.emission, 0f, 1f) * 0.2f).WithAlpha(color.a);
            var c = EColor.Lerp(color, EColor.white, 0.35f);
            mirrored.M14 = c.r; mirrored.M24 = c.g; mirrored.M34 = c.b;
            mirrored.M44 = 1 + FLAG_UNLIT + 8 * MathF.Round(SILHOUETTE_ALPHA * 255f);
            if (silhouetteCount == silhouettes.Length) Array.Resize(ref silhouettes, silhouettes.Length * 2);
            silhouettes[silhouetteCount++] = Matrix4x4.Transpose(mirrored);
        }
    }

    /// <summary>
    /// A soft dark disc on the top of the highest cube under each caster's centre: a little wider than the caster
    /// when it stands there, wider and fainter the higher it floats above it.
    /// </summary>
    private void AddShadows(Vector3 _eye)
    {
        for (int i = 0; i < casterCount; i++)
        {
            ref var c = ref casters[i];
            float best = float.NegativeInfinity;
            for (int j = 0; j < supportCount; j++)
            {
                if (j == c.support) continue;
                ref var s = ref supports[j];
                if (s.top > c.bottom + 0.02f || s.top <= best) continue;
                if (c.centre.X < s.minX || c.centre.X > s.maxX || c.centre.Z < s.minZ || c.centre.Z > s.maxZ) continue;
                best = s.top;
            }
            if (float.IsNegativeInfinity(best)) continue;
            float gap = MathF.Max(0, c.bottom - best);
            float size = c.width * (1.6f + 0.35f * gap);
            float alpha = SHADOW_ALPHA / (1 + 0.9f * gap);
            var at = new Vector3(c.centre.X, best + 0.004f, c.centre.Z);
            var m = Conv.MirrorZ(Matrix4x4.CreateScale(size, 1, size) * Matrix4x4.CreateTranslation(at));
            m.M14 = SHADOW.r; m.M24 = SHADOW.g; m.M34 = SHADOW.b;
            m.M44 = 1 + FLAG_UNLIT + FLAG_SOFT + FLAG_STEADY + 8 * MathF.Round(alpha * 255f);
            AddGlass((int)MeshKind.DISC, Matrix4x4.Transpose(m), at, -Vector3.DistanceSquared(at, _eye));
        }
    }

    /// <summary>A transform that squashes some axis to nothing: whatever it carries covers no pixel.</summary>
    private static bool Flat(in Matrix4x4 _m) =>
        _m.M11 * _m.M11 + _m.M12 * _m.M12 + _m.M13 * _m.M13 < 1e-10f
        || _m.M21 * _m.M21 + _m.M22 * _m.M22 + _m.M23 * _m.M23 < 1e-10f
        || _m.M31 * _m.M31 + _m.M32 * _m.M32 + _m.M33 * _m.M33 < 1e-10f;

    /// <summary>
    /// Puts kind _k's see-through instances far to near into its sorted batch. The last frame's order is tried
    /// first: with a still camera and board it is still right, and checking it costs one pass instead of a sort.
    /// </summary>
    private void SortFarToNear(int _k)
    {
        int n = glassTotal[_k];
        glassCounts[_k] = n;
        var keys = glassKeys[_k];
        ref var order = ref glassOrder[_k];
        ref var sorted = ref glassSorted[_k];
        if (sorted.Length < n) { sorted = new Matrix4x4[glassBatches[_k].Length]; }
        bool reuse = order.Length >= n && lastGlassCounts[_k] == n;
        if (reuse)
        {
            for (int j = 1; j < n && reuse; j++) reuse = keys[order[j - 1]] <= keys[order[j]];
        }
        if (!reuse)
        {
            if (order.Length < n) order = new int[glassBatches[_k].Length];
            if (keyScratch.Length < n) keyScratch = new float[glassBatches[_k].Length];
            for (int j = 0; j < n; j++) order[j] = j;
            Array.Copy(keys, keyScratch, n);
            Array.Sort(keyScratch, order, 0, n);
        }
        lastGlassCounts[_k] = n;
        var src = glassBatches[_k];
        for (int j = 0; j < n; j++) sorted[j] = src[order[j]];
    }

    // ---- joined strips ----

    /// <summary>
    /// An axis-aligned flat strip: its line (height, cross position, width) and its extent along it, ordered by
    /// line, then by where it starts (comparable itself, so sorting takes no comparer and allocates nothing).
    /// </summary>
    private struct Strip : IComparable<Strip>
    {
        public bool alongZ;
        public float y, height, across, width, from, to;
        public int source;

        public readonly int CompareTo(Strip _other)
        {
            int c = alongZ.CompareTo(_other.alongZ);
            if (c == 0) c = y.CompareTo(_other.y);
            if (c == 0) c = height.CompareTo(_other.height);
            if (c == 0) c = across.CompareTo(_other.across);
            if (c == 0) c = width.CompareTo(_other.width);
            if (c == 0) c = from.CompareTo(_other.from);
            return c;
        }
    }

    /// <summary>
    /// Whether kind _k's see-through instances all have one colour, opacity and flags, without a soft rim. Then
    /// layering them gives every pixel the same colour in any order (each layer pulls it the same way), so they
    /// need no sorting, and strips end to end can be drawn as one.
    /// </summary>
    private bool OneLook(int _k)
    {
        var src = glassBatches[_k];
        int n = glassTotal[_k];
        ref readonly var first = ref src[0];
        int flags = (int)MathF.Round(first.M44 - 1) & 7;
        if ((flags & FLAG_SOFT) != 0) return false;
        for (int j = 1; j < n; j++)
        {
            ref readonly var m = ref src[j];
            if (m.M41 != first.M41 || m.M42 != first.M42 || m.M43 != first.M43 || m.M44 != first.M44) return false;
        }
        return true;
    }

    /// <summary>
    /// Kind _k's flat quads into the drawn batch, those lying end to end on one line (same height, same width,
    /// not turned) joined into one: a board's edge strips become a strip per row instead of one per square. The
    /// joined quad covers the same pixels once each, as the pieces did.
    /// </summary>
    private void JoinStrips(int _k)
    {
        int n = glassTotal[_k];
        var src = glassBatches[_k];
        ref var drawn = ref glassSorted[_k];
        if (drawn.Length < n) drawn = new Matrix4x4[glassBatches[_k].Length];
        if (strips.Length < n) strips = new Strip[Math.Max(n, strips.Length * 2)];
        int count = 0, joinable = 0;
        for (int j = 0; j < n; j++)
        {
            ref readonly var m = ref src[j];
            // transposed: the axes are the columns, the translation the last one
            bool straight = m.M21 == 0 && m.M31 == 0 && m.M12 == 0 && m.M32 == 0 && m.M13 == 0 && m.M23 == 0;
            float sx = m.M11, sz = m.M33;
            if (!straight || sx <= 0 || sz <= 0 || sx == sz) { drawn[count++] = m; continue; }
            bool alongZ = sz > sx;
            float along = alongZ ? m.M34 : m.M14, length = alongZ ? sz : sx;
            strips[joinable++] = new Strip
            {
                alongZ = alongZ, y = m.M24, height = m.M22, across = alongZ ? m.M14 : m.M34, width = alongZ ? sx : sz,
                from = along - length / 2, to = along + length / 2, source = j,
            };
        }
        var order = strips.AsSpan(0, joinable);
        order.Sort();
        for (int j = 0; j < joinable;)
        {
            ref readonly var head = ref order[j];
            float to = head.to;
            int last = j;
            while (last + 1 < joinable && SameLine(head, order[last + 1]) && MathF.Abs(order[last + 1].from - to) <= 1e-4f)
                to = order[++last].to;
            var m = src[head.source];
            if (last > j)
            {
                float length = to - head.from, centre = (head.from + to) / 2;
                if (head.alongZ) { m.M33 = length; m.M34 = centre; }
                else { m.M11 = length; m.M14 = centre; }
            }
            drawn[count++] = m;
            j = last + 1;
        }
        glassCounts[_k] = count;
    }

    private static bool SameLine(in Strip _a, in Strip _b) =>
        _a.alongZ == _b.alongZ && _a.y == _b.y && _a.height == _b.height && _a.across == _b.across && _a.width == _b.width;

    private static void Push<T>(ref T[] _array, ref int _count, in T _item)
    {
        if (_count == _array.Length) Array.Resize(ref _array, _array.Length * 2);
        _array[_count++] = _item;
    }
}
