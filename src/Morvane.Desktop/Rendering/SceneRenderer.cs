using System.Numerics;
using Morvane.Engine;
using Raylib_cs;
using EColor = Morvane.Engine.Color;
using Material = Raylib_cs.Material;

namespace Morvane.Desktop.Rendering;

/// <summary>
/// Draws the 3D part of the scene graph through the main camera: every active mesh renderer by mesh kind, colour and
/// world transform. Opaque meshes go out in one instanced batch per mesh kind; outlines come first, see-through
/// meshes (glass, edge strips, soft glow discs) follow in batches of their own, particles last. It keeps only reusable buffers, no game state, and allocates nothing per frame.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int FLAG_UNLIT = 2;
    private const int FLAG_SOFT = 4;
    private const float OUTLINE_GROWTH = 0.045f;

    private struct Single
    {
        public Matrix4x4 transform;
        public MeshKind mesh;
        public EColor color;
        public int flags;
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
    private readonly Matrix4x4[][] glassBatches;
    private readonly float[][] glassKeys;
    private readonly int[] glassCounts;
    private readonly Texture2D glowTexture;
    private readonly int locFlags;
    private readonly int[] lightLocs;
    private readonly int[] timeLocs;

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
        timeLocs = new[] { Raylib.GetShaderLocation(instancedShader, "time"), Raylib.GetShaderLocation(singleShader, "time") };

        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = singleShader;

        int kinds = Enum.GetValues<MeshKind>().Length;
        batches = new Matrix4x4[kinds][];
        batchCounts = new int[kinds];
        glassBatches = new Matrix4x4[kinds][];
        glassKeys = new float[kinds][];
        glassCounts = new int[kinds];
        for (int i = 0; i < kinds; i++)
        {
            batches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 512 : 64];
            glassBatches[i] = new Matrix4x4[i == (int)MeshKind.CUBE ? 1024 : 64];
            glassKeys[i] = new float[glassBatches[i].Length];
        }

        var img = Raylib.GenImageGradientRadial(128, 128, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        glowTexture = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(glowTexture, TextureFilter.Bilinear);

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

        float t = (float)_time;
        Raylib.SetShaderValue(instancedShader, timeLocs[0], &t, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(singleShader, timeLocs[1], &t, ShaderUniformDataType.Float);
        Collect(pos);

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

        // See-through meshes after the opaque ones, far to near within each kind, without writing depth.
        Rlgl.DisableDepthMask();
        for (int k = 0; k < glassCounts.Length; k++)
        {
            if (glassCounts[k] == 0) continue;
            Array.Sort(glassKeys[k], glassBatches[k], 0, glassCounts[k]);
            Raylib.DrawMeshInstanced(meshes[(MeshKind)k], instancedMaterial, glassBatches[k], glassCounts[k]);
        }
        Rlgl.EnableDepthMask();

        DrawParticles();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        return true;
    }

    private void Collect(Vector3 _eye)
    {
        Array.Clear(batchCounts);
        Array.Clear(glassCounts);
        outlineCount = 0;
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
            lastMeshCount++;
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

    private void DrawParticles()
    {
        var effects = ParticleEffect.All;
        if (effects.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Raylib.BeginBlendMode(BlendMode.Additive);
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
                // in quickly, out slowly
                float fade = Math.Clamp(MathF.Min(life * 1.6f, (1 - life) * 8f), 0f, 1f);
                Raylib.DrawBillboard(camera, glowTexture, Conv.ToRay(p.position), p.size * 2.4f, Conv.ToRay(fx.color, fade));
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
