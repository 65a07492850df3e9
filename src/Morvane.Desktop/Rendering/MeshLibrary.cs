/*
 * Builds a set of meshes once, in the constructor, and hands them out by kind until Dispose
 * unloads them. The cube and sphere come from raylib's generators; the other shapes start as lists
 * of corner points, which Flat lifts into 3D and Solid turns into uploaded meshes with settled
 * winding and normals. SceneRenderer draws the meshes and projects their boxes to find what part
 * of the window a frame touches. Both construction and disposal need raylib's graphics context to
 * be alive.
 */
using System.Numerics;
using Morvane.Engine;
using Raylib_cs;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// One GPU mesh per engine mesh kind, each a unit shape centred on the origin. Flat kinds (quad, disc, ring,
/// cross, the three symbols) lie in the x–z plane facing up; the arrow points down (-y), for the marker that
/// bobs above the selected piece.
/// </summary>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>
    /// Indexed by the enum's numeric value, so the kinds must run from 0 without gaps. A kind that
    /// the constructor does not fill keeps a default, empty mesh.
    /// </summary>
    private readonly Mesh[] meshes = new Mesh[Enum.GetValues<MeshKind>().Length];
    private readonly BoundingBox[] bounds = new BoundingBox[Enum.GetValues<MeshKind>().Length];

    public MeshLibrary()
    {
        meshes[(int)MeshKind.CUBE] = Raylib.GenMeshCube(1, 1, 1);
        meshes[(int)MeshKind.QUAD] = Flat(Quad());
        meshes[(int)MeshKind.SPHERE] = Raylib.GenMeshSphere(0.5f, 16, 16);
        meshes[(int)MeshKind.DISC] = Flat(Polygon(40, 0.5f, 0));
        meshes[(int)MeshKind.RING] = Flat(Ring(48, 0.5f, 0.36f));
        meshes[(int)MeshKind.ARROW] = Solid(Arrow());
        meshes[(int)MeshKind.CROSS] = Flat(Cross(0.5f, 0.12f));
        meshes[(int)MeshKind.SYMBOL_CIRCLE] = Flat(Ring(40, 0.5f, 0.3f));
        // The first corner points to -z, so the box is not centred: z runs from -0.5 to 0.25 and x
        // to about 0.433 either side.
        meshes[(int)MeshKind.SYMBOL_TRIANGLE] = Flat(Polygon(3, 0.5f, 0));
        meshes[(int)MeshKind.SYMBOL_DIAMOND] = Flat(Polygon(4, 0.5f, 0));
        // Measured from the finished vertices, so this must follow all the assignments above. A
        // box smaller than its mesh would let a partial repaint leave old pixels behind.
        for (int k = 0; k < meshes.Length; k++) bounds[k] = Raylib.GetMeshBoundingBox(meshes[k]);
    }

    /// <summary>The mesh's own box, before any transform.</summary>
    public BoundingBox Bounds(MeshKind _kind) => bounds[(int)_kind];

    /// <summary>
    /// The returned struct shares its buffers with the library, which alone unloads them.
    /// </summary>
    public Mesh this[MeshKind _kind] => meshes[(int)_kind];

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++) Raylib.UnloadMesh(meshes[i]);
    }

    // ---- shapes as flat triangle lists in the x–z plane (counter-clockwise seen from above) ----

    private static List<Vector2> Quad() => new() { new(-0.5f, -0.5f), new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, 0.5f), new(0.5f, -0.5f) };

    /// <summary>
    /// A fan of triangles around the centre, with angles measured from +y towards +x. With 4 sides
    /// and phase 0, the first slice spans (0, r) to (r, 0).
    /// </summary>
    private static List<Vector2> Polygon(int _sides, float _r, float _phase)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < _sides; i++)
        {
            float a0 = _phase + MathF.Tau * i / _sides, a1 = _phase + MathF.Tau * (i + 1) / _sides;
            list.Add(Vector2.Zero);
            list.Add(new Vector2(MathF.Sin(a1), MathF.Cos(a1)) * _r);
            list.Add(new Vector2(MathF.Sin(a0), MathF.Cos(a0)) * _r);
        }
        return list;
    }

    /// <summary>
    /// Each step adds two triangles that split the strip between the radii, so 48 sides give 96
    /// triangles.
    /// </summary>
    private static List<Vector2> Ring(int _sides, float _outer, float _inner)
    {
        var list = new List<Vector2>();
        for (int i = 0; i < _sides; i++)
        {
            float a0 = MathF.Tau * i / _sides, a1 = MathF.Tau * (i + 1) / _sides;
            var o0 = new Vector2(MathF.Sin(a0), MathF.Cos(a0));
            var o1 = new Vector2(MathF.Sin(a1), MathF.Cos(a1));
            list.Add(o0 * _outer); list.Add(o1 * _outer); list.Add(o1 * _inner);
            list.Add(o0 * _outer); list.Add(o1 * _inner); list.Add(o0 * _inner);
        }
        return list;
    }

    /// <summary>
    /// _thick is measured from the bar's middle line, so 0.12 makes bars 0.24 wide and, with _half
    /// at 0.5, 1 long.
    /// </summary>
    private static List<Vector2> Cross(float _half, float _thick)
    {
        var list = new List<Vector2>();
        void Bar(float _angle)
        {
            var d = new Vector2(MathF.Cos(_angle), MathF.Sin(_angle));
            var n = new Vector2(-d.Y, d.X);
            var a = -d * _half - n * _thick; var b = d * _half - n * _thick;
            var c = d * _half + n * _thick; var e = -d * _half + n * _thick;
            list.Add(a); list.Add(c); list.Add(b);
            list.Add(a); list.Add(e); list.Add(c);
        }
        Bar(MathF.PI / 4);
        Bar(-MathF.PI / 4);
        return list;
    }

    /// <summary>
    /// The cone runs from its tip at y -0.5 to its base at 0.05, and the shaft from there to 0.5,
    /// which keeps the whole height at 1.
    /// </summary>
    private static List<(Vector3 a, Vector3 b, Vector3 c)> Arrow()
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        const int SIDES = 16;
        var tip = new Vector3(0, -0.5f, 0);
        var baseCentre = new Vector3(0, 0.05f, 0);
        for (int i = 0; i < SIDES; i++)
        {
            float a0 = MathF.Tau * i / SIDES, a1 = MathF.Tau * (i + 1) / SIDES;
            var p0 = new Vector3(MathF.Cos(a0) * 0.42f, 0.05f, MathF.Sin(a0) * 0.42f);
            var p1 = new Vector3(MathF.Cos(a1) * 0.42f, 0.05f, MathF.Sin(a1) * 0.42f);
            tris.Add((tip, p0, p1));
            tris.Add((baseCentre, p1, p0));
            // shaft
            var s0 = new Vector3(MathF.Cos(a0) * 0.16f, 0, MathF.Sin(a0) * 0.16f);
            var s1 = new Vector3(MathF.Cos(a1) * 0.16f, 0, MathF.Sin(a1) * 0.16f);
            var up = new Vector3(0, 0.5f, 0);
            tris.Add((s0 + new Vector3(0, 0.05f, 0), s0 + up, s1 + up));
            tris.Add((s0 + new Vector3(0, 0.05f, 0), s1 + up, s1 + new Vector3(0, 0.05f, 0)));
            tris.Add((up, s1 + up, s0 + up));
        }
        return tris;
    }

    /// <summary>
    /// The points are read in threes, and an incomplete last group is dropped. Either winding will
    /// do, because Solid turns triangles that face down.
    /// </summary>
    private static Mesh Flat(List<Vector2> _pts)
    {
        var tris = new List<(Vector3, Vector3, Vector3)>();
        for (int i = 0; i + 2 < _pts.Count; i += 3)
        {
            // Seen from above (+y) with x right and z towards the viewer, (x, y) → (x, 0, -y) keeps them counter-clockwise.
            Vector3 P(Vector2 _p) => new(_p.X, 0, -_p.Y);
            tris.Add((P(_pts[i]), P(_pts[i + 1]), P(_pts[i + 2])));
        }
        return Solid(tris, true);
    }

    /// <summary>
    /// Corners are not shared between triangles, so each face keeps its own normal and edges look
    /// hard.
    /// </summary>
    private static unsafe Mesh Solid(List<(Vector3 a, Vector3 b, Vector3 c)> _tris, bool _flatUp = false)
    {
        var mesh = new Mesh(_tris.Count * 3, _tris.Count);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        // These are views into the mesh's own memory, so the allocations must come first.
        var v = mesh.VerticesAs<Vector3>();
        var n = mesh.NormalsAs<Vector3>();
        var t = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < _tris.Count; i++)
        {
            var (a, b, c) = _tris[i];
            var normal = _flatUp ? Vector3.UnitY : Vector3.Normalize(Vector3.Cross(b - a, c - a));
            // A triangle without area has a zero cross product, which normalises to NaN.
            if (float.IsNaN(normal.X)) normal = Vector3.UnitY;
            // Keep faces counter-clockwise when seen from outside: flat shapes face up, the arrow's sides face
            // away from its axis and its caps face up.
            var centre = (a + b + c) / 3;
            // A cap needs its own case: its vertical normal gives 0 against a horizontal
            // direction, so the test below could not tell its sides apart. The cone's sides have a
            // normal Y of only about 0.6 in size and take the radial direction.
            var outward = _flatUp || MathF.Abs(normal.Y) > 0.99f ? Vector3.UnitY : new Vector3(centre.X, 0, centre.Z);
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), outward) < 0)
            {
                (b, c) = (c, b);
                if (!_flatUp) normal = -normal;
            }
            v[i * 3] = a; v[i * 3 + 1] = b; v[i * 3 + 2] = c;
            n[i * 3] = normal; n[i * 3 + 1] = normal; n[i * 3 + 2] = normal;
            t[i * 3] = t[i * 3 + 1] = t[i * 3 + 2] = new Vector2(0.5f, 0.5f);
        }
        // Fills in the GPU handles through the ref, so the struct may be copied out only
        // afterwards.
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
