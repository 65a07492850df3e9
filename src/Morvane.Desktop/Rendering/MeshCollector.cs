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
            if (glass)
            {
                ref var gb = ref glassBatches[k];
                ref var keys = ref glassKeys[k];
                ref int gc = ref glassCounts[k];
                if (gc == gb.Length) { Array.Resize(ref gb, gb.Length * 2); Array.Resize(ref keys, gb.Length); }
                keys[gc] = -Vector3.DistanceSquared(m.Translation, _eye);
                gb[gc++] = Matrix4x4.Transpose(mirrored);
                continue;
            }
            ref var batch = ref batches[k];
            ref int count = ref batchCounts[k];
            if (count == batch.Length) Array.Resize(ref batch, batch.Length * 2);
            batch[count++] = Matrix4x4.Transpose(mirrored);
        }
        for (int k = 0; k < glassCounts.Length; k++)
            if (glassCounts[k] > 0) SortFarToNear(k);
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
