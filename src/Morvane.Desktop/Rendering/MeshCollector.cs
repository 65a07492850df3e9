using System.Numerics;
using Morvane.Engine;
using EColor = Morvane.Engine.Color;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One frame's instances, gathered from the scene graph without touching the graphics device: opaque meshes in one
/// batch per mesh kind, see-through ones in their own batches far to near, outlines apart. Each instance is its
/// raylib transform (transposed) with the colour in the spare bottom row and flags and opacity in the corner, as
/// the instancing shader reads them. Buffers grow once and are reused: nothing is allocated per frame.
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
    public readonly Matrix4x4[][] glassSorted = new Matrix4x4[KINDS][];
    public readonly int[] glassCounts = new int[KINDS];
    /// <summary>Meshes gathered in this frame.</summary>
    public int meshCount;

    private readonly Matrix4x4[][] glassBatches = new Matrix4x4[KINDS][];
    private readonly float[][] glassKeys = new float[KINDS][];
    private readonly int[][] glassOrder = new int[KINDS][];
    private readonly int[] lastGlassCounts = new int[KINDS];
    private float[] keyScratch = new float[1024];

    public MeshCollector()
    {
        for (int i = 0; i < KINDS; i++)
        {
            batches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 512 : 64];
            glassBatches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 1024 : 64];
            glassKeys[i] = new float[glassBatches[i].Length];
            glassSorted[i] = new Matrix4x4[glassBatches[i].Length];
            glassOrder[i] = new int[glassBatches[i].Length];
        }
    }

    public void Clear()
    {
        Array.Clear(batchCounts);
        Array.Clear(glassCounts);
        outlineCount = 0;
        meshCount = 0;
        supportCount = 0;
        casterCount = 0;
        silhouetteCount = 0;
    }

    /// <summary>
    /// Gathers this frame's instances. Meshes scaled to nothing (hidden edge strips, hidden squares) are left out
    /// before anything else is done with them; see-through ones are put far to near.
    /// </summary>
    public void Collect(Vector3 _eye)
    {
        Clear();
        var all = World.MeshRenderers;
        for (int i = 0; i < all.Count; i++)
        {
            var mr = all[i];
            if (!mr.enabled || mr.isDestroyed) continue;
            var so = mr.sceneObject;
            var m = so.localToWorld;
            if (Flat(m) || !so.activeInHierarchy) continue;
            var mat = mr.material;
            var color = mat.color;
            float alpha = color.a * mat.alpha;
            if (alpha <= 0.003f) continue;
            var kind = mr.mesh;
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
            meshCount++;
            if (mr.outline)
            {
                var grown = Matrix4x4.CreateScale(1 + OUTLINE_GROWTH * 2) * mirrored;
                Push(ref outlines, ref outlineCount, new Single { transform = grown, mesh = kind, color = EColor.white, flags = FLAG_UNLIT });
            }
            bool glass = mr.transparent || alpha < 0.999f;
            mirrored.M14 = color.r; mirrored.M24 = color.g; mirrored.M34 = color.b;
            mirrored.M44 = 1 + flags + 8 * MathF.Round(Math.Clamp(glass ? alpha : 1f, 0f, 1f) * 255f);
            int k = (int)kind;
            if (kind == MeshKind.CUBE && !glass) NoteCube(m, mr, color);
            if (glass)
            {
                AddGlass(k, Matrix4x4.Transpose(mirrored), -Vector3.DistanceSquared(m.Translation, _eye));
                continue;
            }
            ref var batch = ref batches[k];
            ref int count = ref batchCounts[k];
            if (count == batch.Length) Array.Resize(ref batch, batch.Length * 2);
            batch[count++] = Matrix4x4.Transpose(mirrored);
        }
        AddShadows(_eye);
        for (int k = 0; k < glassCounts.Length; k++)
            if (glassCounts[k] > 0) SortFarToNear(k);
    }

    private void AddGlass(int _k, in Matrix4x4 _transposed, float _key)
    {
        ref var gb = ref glassBatches[_k];
        ref var keys = ref glassKeys[_k];
        ref int gc = ref glassCounts[_k];
        if (gc == gb.Length) { Array.Resize(ref gb, gb.Length * 2); Array.Resize(ref keys, gb.Length); }
        keys[gc] = _key;
        gb[gc++] = _transposed;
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

    private void NoteCube(in Matrix4x4 _m, MeshRenderer _mr, EColor _color)
    {
        var t = _m.Translation;
        // half extents of the box as the transform turns it
        float hx = 0.5f * (MathF.Abs(_m.M11) + MathF.Abs(_m.M21) + MathF.Abs(_m.M31));
        float hy = 0.5f * (MathF.Abs(_m.M12) + MathF.Abs(_m.M22) + MathF.Abs(_m.M32));
        float hz = 0.5f * (MathF.Abs(_m.M13) + MathF.Abs(_m.M23) + MathF.Abs(_m.M33));
        if (supportCount == supports.Length) Array.Resize(ref supports, supports.Length * 2);
        supports[supportCount] = new Support { minX = t.X - hx, maxX = t.X + hx, minZ = t.Z - hz, maxZ = t.Z + hz, top = t.Y + hy };
        if (_mr.contactShadow)
        {
            if (casterCount == casters.Length) Array.Resize(ref casters, casters.Length * 2);
            casters[casterCount++] = new Caster { centre = t, bottom = t.Y - hy, width = MathF.Max(hx, hz) * 2, support = supportCount };
        }
        supportCount++;
        if (_mr.silhouette || _mr.outline)
        {
            var mirrored = Conv.MirrorZ(_m);
            var c = EColor.Lerp(_color, EColor.white, 0.35f);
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
            AddGlass((int)MeshKind.DISC, Matrix4x4.Transpose(m), -Vector3.DistanceSquared(at, _eye));
            meshCount++;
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
        int n = glassCounts[_k];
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

    private static void Push(ref Single[] _array, ref int _count, in Single _item)
    {
        if (_count == _array.Length) Array.Resize(ref _array, _array.Length * 2);
        _array[_count++] = _item;
    }

}
