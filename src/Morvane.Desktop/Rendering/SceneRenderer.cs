using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using Material = Raylib_cs.Material;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the scene graph through the main camera: every active mesh renderer by mesh kind, colour and
/// world transform. Opaque meshes go out in one instanced batch per mesh kind; outlines, see-through meshes, goal
/// glows and particles follow. It keeps only reusable buffers, no game state, and allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int FLAG_EDGES = 1;
    private const int FLAG_UNLIT = 2;
    private const float OUTLINE_GROWTH = 0.07f;

    private struct Single
    {
        public Matrix4x4 transform;
        public MeshKind mesh;
        public EColor color;
        public int flags;
        public float depth;
    }

    private struct Glow
    {
        public Vector3 position;
        public float size;
        public EColor color;
        public float strength;
    }

    private sealed class FarFirst : IComparer<Single>
    {
        public int Compare(Single _a, Single _b) => _b.depth.CompareTo(_a.depth);
    }

    private readonly MeshLibrary meshes = new();
    private readonly Shader instancedShader;
    private readonly Shader singleShader;
    private Material instancedMaterial;
    private Material singleMaterial;
    private readonly Matrix4x4[][] batches;
    private readonly int[] batchCounts;
    private Single[] outlines = new Single[16];
    private int outlineCount;
    private Single[] transparents = new Single[64];
    private int transparentCount;
    private Glow[] glows = new Glow[16];
    private int glowCount;
    private readonly FarFirst farFirst = new();
    private readonly Texture2D glowTexture;
    private readonly int locFlags;
    private readonly int[] lightLocs;
    private readonly int[] edgeLocs;

    public Camera3D camera { get; private set; }
    /// <summary>Meshes drawn in the last frame (for the bench's report).</summary>
    public int lastMeshCount { get; private set; }

    public SceneRenderer()
    {
        instancedShader = Raylib.LoadShaderFromMemory(Shaders.INSTANCED_VS, Shaders.INSTANCED_FS);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancedShader, "mvp");
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        singleShader = Raylib.LoadShaderFromMemory(Shaders.SINGLE_VS, Shaders.SINGLE_FS);
        locFlags = Raylib.GetShaderLocation(singleShader, "flags");
        lightLocs = new[] { Raylib.GetShaderLocation(instancedShader, "lightDir"), Raylib.GetShaderLocation(singleShader, "lightDir") };
        edgeLocs = new[] { Raylib.GetShaderLocation(instancedShader, "edgeColor"), Raylib.GetShaderLocation(singleShader, "edgeColor") };

        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = singleShader;

        int kinds = Enum.GetValues<MeshKind>().Length;
        batches = new Matrix4x4[kinds][];
        batchCounts = new int[kinds];
        for (int i = 0; i < kinds; i++) batches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 512 : 32];

        var img = Raylib.GenImageGradientRadial(128, 128, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        glowTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(glowTexture, TextureFilter.Bilinear);

        var edge = EColor.FromHex(Palette.SQUARE_EDGE);
        var edgeV = new Vector3(edge.r, edge.g, edge.b);
        Raylib.SetShaderValue(instancedShader, edgeLocs[0], &edgeV, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(singleShader, edgeLocs[1], &edgeV, ShaderUniformDataType.Vec3);
    }

    /// <summary>Draws every mesh, outline, glow and particle seen by the camera. False when there is no camera.</summary>
    public bool Draw(Morvane.Engine.Camera? _camera, double _time)
    {
        lastMeshCount = 0;
        if (_camera == null || !_camera.isActiveAndEnabled) return false;
        var so = _camera.sceneObject;
        var pos = so.worldPosition;
        var rot = so.worldRotation;
        camera = new Camera3D
        {
            Position = Conv.ToRay(pos),
            Target = Conv.ToRay(pos + Vector3.Transform(Vector3.UnitZ, rot)),
            Up = Conv.ToRay(Vector3.Transform(Vector3.UnitY, rot)),
            FovY = _camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };

        // Light from the upper left, a little from behind the viewer, so a cube's top, left and right faces read
        // light, mid and dark whichever way the camera has orbited.
        var light = Conv.ToRay(Vector3.Normalize(Vector3.Transform(new Vector3(-0.55f, 0.8f, -0.4f), rot)));
        Raylib.SetShaderValue(instancedShader, lightLocs[0], &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(singleShader, lightLocs[1], &light, ShaderUniformDataType.Vec3);

        Collect(pos, _time);

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.01, _camera.nearClip), Math.Max(_camera.nearClip + 1, _camera.farClip));
        Raylib.BeginMode3D(camera);

        // Outlines: the mesh grown a little, white, drawn from its back faces so only the rim shows.
        if (outlineCount > 0)
        {
            Rlgl.SetCullFace(0);
            for (int i = 0; i < outlineCount; i++) DrawSingle(outlines[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
        }

        for (int k = 0; k < batchCounts.Length; k++)
        {
            if (batchCounts[k] == 0) continue;
            Raylib.DrawMeshInstanced(meshes[(MeshKind)k], instancedMaterial, batches[k], batchCounts[k]);
        }

        if (transparentCount > 0)
        {
            Array.Sort(transparents, 0, transparentCount, farFirst);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparentCount; i++) DrawSingle(transparents[i]);
            Rlgl.EnableDepthMask();
        }

        DrawGlowsAndParticles(_time);
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        return true;
    }

    private void Collect(Vector3 _eye, double _time)
    {
        Array.Clear(batchCounts);
        outlineCount = 0;
        transparentCount = 0;
        glowCount = 0;
        var all = World.AllComponents;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not MeshRenderer mr || !mr.isActiveAndEnabled) continue;
            var m = mr.sceneObject.localToWorld;
            var mat = mr.material;
            var color = mat.color;
            float alpha = color.a * (mat.HasProperty("Alpha") ? mat.GetFloat("Alpha") : 1f);
            if (alpha <= 0.003f) continue;
            var kind = mr.mesh;
            int flags = kind switch
            {
                MeshKind.CUBE => FLAG_EDGES,
                MeshKind.DISC or MeshKind.RING or MeshKind.CROSS or MeshKind.SYMBOL_CIRCLE or MeshKind.SYMBOL_TRIANGLE
                    or MeshKind.SYMBOL_DIAMOND => FLAG_UNLIT,
                _ => 0,
            };
            if (mat.emission > 0)
            {
                float e = Math.Clamp(mat.emission, 0f, 1f) * 0.35f;
                color = EColor.Lerp(color, EColor.white, e).WithAlpha(color.a);
                AddGlow(m.Translation, m, color, mat.emission);
            }
            var mirrored = Conv.MirrorZ(m);
            lastMeshCount++;
            if (mr.outline)
            {
                var grown = Matrix4x4.CreateScale(1 + OUTLINE_GROWTH * 2) * mirrored;
                Push(ref outlines, ref outlineCount, new Single { transform = grown, mesh = kind, color = EColor.white, flags = FLAG_UNLIT });
            }
            if (mr.transparent || alpha < 0.999f)
            {
                float depth = Vector3.DistanceSquared(m.Translation, _eye);
                Push(ref transparents, ref transparentCount, new Single { transform = mirrored, mesh = kind, color = color.WithAlpha(alpha), flags = flags, depth = depth });
                continue;
            }
            mirrored.M14 = color.r; mirrored.M24 = color.g; mirrored.M34 = color.b; mirrored.M44 = 1 + flags;
            ref var batch = ref batches[(int)kind];
            ref int count = ref batchCounts[(int)kind];
            if (count == batch.Length) Array.Resize(ref batch, batch.Length * 2);
            batch[count++] = Matrix4x4.Transpose(mirrored);
        }
    }

    private void AddGlow(Vector3 _at, in Matrix4x4 _m, EColor _color, float _strength)
    {
        float size = new Vector3(_m.M11, _m.M12, _m.M13).Length();
        if (glowCount == glows.Length) Array.Resize(ref glows, glows.Length * 2);
        glows[glowCount++] = new Glow { position = Conv.ToRay(_at), size = Math.Max(size, 0.3f) * 2.4f, color = _color, strength = _strength };
    }

    private static void Push(ref Single[] _array, ref int _count, in Single _item)
    {
        if (_count == _array.Length) Array.Resize(ref _array, _array.Length * 2);
        _array[_count++] = _item;
    }

    private void DrawSingle(in Single _s)
    {
        singleMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = Conv.ToRay(_s.color);
        float flags = _s.flags;
        Raylib.SetShaderValue(singleShader, locFlags, &flags, ShaderUniformDataType.Float);
        Raylib.DrawMesh(meshes[_s.mesh], singleMaterial, Matrix4x4.Transpose(_s.transform));
    }

    private void DrawGlowsAndParticles(double _time)
    {
        var effects = ParticleEffect.All;
        if (glowCount == 0 && effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
        // Goals breathe slowly: a soft halo of their colour.
        float pulse = 0.8f + 0.2f * MathF.Sin((float)(_time * MathF.Tau / 2.4));
        for (int i = 0; i < glowCount; i++)
        {
            ref var g = ref glows[i];
            float a = Math.Clamp(g.strength, 0f, 1f) * 0.55f * pulse;
            Raylib.DrawBillboard(camera, glowTexture, g.position, g.size * (0.92f + 0.08f * pulse), Conv.ToRay(g.color, a / Math.Max(g.color.a, 0.01f)));
        }
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (fx.isDestroyed || !fx.sceneObject.activeInHierarchy) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                float life = p.life > 0 ? 1f - p.age / p.life : 0f;
                if (life <= 0) continue;
                var c = Conv.ToRay(fx.color, Math.Clamp(life * 1.4f, 0f, 1f));
                Raylib.DrawBillboard(camera, glowTexture, Conv.ToRay(p.position), p.size * 3f, c);
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadTexture(glowTexture);
        Raylib.UnloadShader(instancedShader);
        Raylib.UnloadShader(singleShader);
    }
}
