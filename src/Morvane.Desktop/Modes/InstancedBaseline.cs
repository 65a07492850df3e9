/*
 * Draws a fixed set of cubes with GPU instancing. The constructor sorts the cubes by colour into
 * parallel arrays, so materials[g] and transforms[g] describe the same group, and Draw issues one
 * instanced call per group. Mesh, shader and matrices are built once and reused, so later changes
 * to the list have no effect. A raylib window must be open from construction until Dispose.
 */
using System.Numerics;
using Raylib_cs;

namespace Morvane.Desktop.Modes;

/// <summary>
/// The bench's yardstick: the same cubes drawn the fastest way raylib offers, one DrawMeshInstanced call per
/// colour through a small lit instancing shader (one directional light plus ambient), no game around them.
/// </summary>
internal sealed unsafe class InstancedBaseline : IDisposable
{
    /// <summary>
    /// The plain mat3 suffices for normals under uneven scaling because a cube's normals lie along
    /// the axes; the fragment shader restores their length.
    /// </summary>
    private const string VS = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragNormal;
        void main()
        {
            fragNormal = mat3(instanceTransform) * vertexNormal;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Faces turned from the light keep 0.50 of their colour and those facing it reach 1.06; the
    /// output alpha is fixed at 1.
    /// </summary>
    private const string FS = """
        #version 330
        in vec3 fragNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        out vec4 finalColor;
        void main()
        {
            float diff = max(dot(normalize(fragNormal), lightDir), 0.0);
            finalColor = vec4(colDiffuse.rgb * (0.50 + 0.56 * diff), 1.0);
        }
        """;

    /// <summary>One cube: where, how big, which colour.</summary>
    public readonly record struct Cube(Vector3 position, Vector3 size, Raylib_cs.Color color);

    private readonly Mesh mesh;
    private readonly Shader shader;
    private readonly Raylib_cs.Material[] materials;
    private readonly Matrix4x4[][] transforms;
    private readonly int lightLoc;
    private readonly Raylib_cs.Color back = new(20, 27, 52, 255);

    public int count { get; }

    public InstancedBaseline(IReadOnlyList<Cube> _cubes)
    {
        count = _cubes.Count;
        mesh = Raylib.GenMeshCube(1, 1, 1);
        shader = Raylib.LoadShaderFromMemory(VS, FS);
        shader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(shader, "mvp");
        // This slot takes an attribute location, not a uniform's, since the matrix arrives per
        // instance.
        shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        lightLoc = Raylib.GetShaderLocation(shader, "lightDir");
        var groups = _cubes.GroupBy(c => c.color).ToArray();
        materials = new Raylib_cs.Material[groups.Length];
        transforms = new Matrix4x4[groups.Length][];
        for (int g = 0; g < groups.Length; g++)
        {
            materials[g] = Raylib.LoadMaterialDefault();
            materials[g].Shader = shader;
            materials[g].Maps[(int)MaterialMapIndex.Albedo].Color = groups[g].Key;
            // Numerics keeps translation in the last row and raylib in the last column, hence the
            // transpose. Scale comes first, so size 2 at x = 3 spans 2 to 4.
            transforms[g] = groups[g].Select(c => Matrix4x4.Transpose(Matrix4x4.CreateScale(c.size) * Matrix4x4.CreateTranslation(c.position))).ToArray();
        }
    }

    /// <summary>One whole frame through _camera, lit from _light (raylib's frame, unit vector).</summary>
    public void Draw(Camera3D _camera, Vector3 _light)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(back);
        Raylib.BeginMode3D(_camera);
        Raylib.SetShaderValue(shader, lightLoc, &_light, ShaderUniformDataType.Vec3);
        for (int g = 0; g < materials.Length; g++) Raylib.DrawMeshInstanced(mesh, materials[g], transforms[g], transforms[g].Length);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        Raylib.UnloadShader(shader);
        Raylib.UnloadMesh(mesh);
    }
}
