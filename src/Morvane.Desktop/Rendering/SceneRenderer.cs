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
    private readonly MeshLibrary meshes = new();
    private readonly Shader instancedShader;
    private readonly Shader singleShader;
    private readonly Shader plainShader;
    private Material plainMaterial;
    private readonly int plainLightLoc;
    private Material instancedMaterial;
    private Material singleMaterial;
    private readonly MeshCollector collected = new();
    private readonly Shader particleShader;
    private readonly Texture2D whitePixel;
    private readonly int locFlags;
    private readonly int[] lightLocs;
    private readonly int[] timeLocs;

    private Morvane.Engine.Camera? prepared;

    public Camera3D camera { get; private set; }
    /// <summary>The light's direction in the last frame, in raylib's frame.</summary>
    public Vector3 light { get; private set; }
    /// <summary>Meshes drawn in the last frame (for the bench's report).</summary>
    public int lastMeshCount => collected.meshCount;

    public SceneRenderer()
    {
        instancedShader = Raylib.LoadShaderFromMemory(Shaders.INSTANCED_VS, Shaders.INSTANCED_FS);
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(instancedShader, "mvp");
        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        plainShader = Raylib.LoadShaderFromMemory(Shaders.INSTANCED_VS, Shaders.PLAIN_FS);
        plainShader.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(plainShader, "mvp");
        plainShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(plainShader, "instanceTransform");
        plainLightLoc = Raylib.GetShaderLocation(plainShader, "lightDir");
        plainMaterial = Raylib.LoadMaterialDefault();
        plainMaterial.Shader = plainShader;
        singleShader = Raylib.LoadShaderFromMemory(Shaders.SINGLE_VS, Shaders.SINGLE_FS);
        locFlags = Raylib.GetShaderLocation(singleShader, "flags");
        lightLocs = new[] { Raylib.GetShaderLocation(instancedShader, "lightDir"), Raylib.GetShaderLocation(singleShader, "lightDir") };
        timeLocs = new[] { Raylib.GetShaderLocation(instancedShader, "time"), Raylib.GetShaderLocation(singleShader, "time") };

        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = singleShader;

        particleShader = Raylib.LoadShaderFromMemory(null, Shaders.PARTICLE_FS);
        // the billboards' squares run their texture coordinates over raylib's white pixel; the shader draws the disc
        whitePixel = new Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    }

    /// <summary>Gathers what the camera sees and sets the light, before anything is drawn. False when there is no camera.</summary>
    public bool Prepare(Morvane.Engine.Camera? _camera, double _time)
    {
        prepared = null;
        if (_camera == null || !_camera.isActiveAndEnabled)
        {
            collected.Clear();
            return false;
        }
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
        var lightDir = Conv.ToRay(Vector3.Normalize(Vector3.Transform(new Vector3(-0.55f, 0.8f, -0.4f), rot)));
        light = lightDir;
        Raylib.SetShaderValue(instancedShader, lightLocs[0], &lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(singleShader, lightLocs[1], &lightDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(plainShader, plainLightLoc, &lightDir, ShaderUniformDataType.Vec3);

        float t = (float)_time;
        Raylib.SetShaderValue(instancedShader, timeLocs[0], &t, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(singleShader, timeLocs[1], &t, ShaderUniformDataType.Float);
        collected.Collect(pos);
        prepared = _camera;
        return true;
    }

    /// <summary>Draws every mesh, outline, glow and particle gathered by <see cref="Prepare"/>. False when there is no camera.</summary>
    public bool Draw()
    {
        var cam = prepared;
        if (cam == null) return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetClipPlanes(Math.Max(0.01, cam.nearClip), Math.Max(cam.nearClip + 1, cam.farClip));
        Raylib.BeginMode3D(camera);

        // Outlines: the mesh grown a little, white, drawn from its back faces so only the rim shows.
        if (collected.outlineCount > 0)
        {
            Rlgl.SetCullFace(0);
            for (int i = 0; i < collected.outlineCount; i++) DrawSingle(collected.outlines[i]);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
        }

        for (int k = 0; k < MeshCollector.KINDS; k++)
        {
            if (collected.batchCounts[k] == 0) continue;
            var material = k == (int)MeshKind.CUBE ? plainMaterial : instancedMaterial;
            Raylib.DrawMeshInstanced(meshes[(MeshKind)k], material, collected.batches[k], collected.batchCounts[k]);
        }

        // See-through meshes after the opaque ones, far to near within each kind, without writing depth.
        Rlgl.DisableDepthMask();
        DrawSilhouettes();
        for (int k = 0; k < MeshCollector.KINDS; k++)
        {
            if (collected.glassCounts[k] == 0) continue;
            Raylib.DrawMeshInstanced(meshes[(MeshKind)k], instancedMaterial, collected.glassSorted[k], collected.glassCounts[k]);
        }
        Rlgl.EnableDepthMask();

        DrawParticles();
        Raylib.EndMode3D();
        Rlgl.SetClipPlanes(0.01, 1000);
        return true;
    }

    /// <summary>
    /// Adds to _repaint the window box of everything <see cref="Draw"/> will draw: the world box around each
    /// instance's mesh bounds and each particle's square, seen through the camera. False when a box reaches behind
    /// the camera's near plane, where its window box cannot be traced.
    /// </summary>
    public bool AddBounds(BackdropRepaint _repaint, int _w, int _h)
    {
        var cam = prepared;
        if (cam == null) return true;
        float near = (float)Math.Max(0.01, cam.nearClip);
        var view = Matrix4x4.CreateLookAt(camera.Position, camera.Target, camera.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(camera.FovY * MathF.PI / 180f, _w / (float)Math.Max(1, _h), near, (float)Math.Max(cam.nearClip + 1, cam.farClip));
        int instances = collected.outlineCount;
        for (int k = 0; k < MeshCollector.KINDS; k++) instances += collected.batchCounts[k] + collected.glassCounts[k];
        var box = new Tracer(view * proj, _w, _h, near, instances <= TRACED_ONE_BY_ONE);
        for (int k = 0; k < MeshCollector.KINDS; k++)
        {
            var local = meshes.Bounds((MeshKind)k);
            for (int i = 0; i < collected.batchCounts[k]; i++) box.Instance(collected.batches[k][i], local);
            for (int i = 0; i < collected.glassCounts[k]; i++) box.Instance(collected.glassSorted[k][i], local);
        }
        for (int i = 0; i < collected.outlineCount; i++)
            box.Affine(collected.outlines[i].transform, meshes.Bounds(collected.outlines[i].mesh));
        // silhouettes are drawn over the player cubes' own places, already traced
        var effects = ParticleEffect.All;
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!Shown(fx)) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                if (LifeLeft(ps[i]) <= 0) continue;
                // a billboard turned towards the eye stays inside the cube around its sphere
                box.Around(Conv.ToRay(ps[i].position), ps[i].size * BILLBOARD / 2 * 1.5f);
            }
        }
        box.Finish();
        if (!box.ok) return false;
        if (box.any) _repaint.AddContent(box.x0, box.y0, box.x1, box.y1);
        return true;
    }

    // A level's few dozen instances are traced one by one, tightly; a board of thousands goes into one world box,
    // as tight for a flat board and a few sums an instance instead of eight corners through the camera.
    private const int TRACED_ONE_BY_ONE = 512;

    /// <summary>Grows one window box over the world boxes around instances and particles.</summary>
    private struct Tracer
    {
        private readonly Matrix4x4 viewProj;
        private readonly int w, h;
        private readonly float near;
        private readonly bool oneByOne;
        private Vector3 min, max;
        private bool gathered;
        public float x0, y0, x1, y1;
        public bool any, ok;

        public Tracer(Matrix4x4 _viewProj, int _w, int _h, float _near, bool _oneByOne)
        {
            viewProj = _viewProj;
            w = _w;
            h = _h;
            near = _near;
            oneByOne = _oneByOne;
            min = max = default;
            gathered = false;
            x0 = y0 = float.MaxValue;
            x1 = y1 = float.MinValue;
            any = false;
            ok = true;
        }

        /// <summary>An instance as the batches hold it: transposed, its colour and flags in the spare row and corner.</summary>
        public void Instance(in Matrix4x4 _stored, in BoundingBox _local) =>
            Add(new Vector3(_stored.M11, _stored.M21, _stored.M31), new Vector3(_stored.M12, _stored.M22, _stored.M32),
                new Vector3(_stored.M13, _stored.M23, _stored.M33), new Vector3(_stored.M14, _stored.M24, _stored.M34), _local);

        public void Affine(in Matrix4x4 _m, in BoundingBox _local) =>
            Add(new Vector3(_m.M11, _m.M12, _m.M13), new Vector3(_m.M21, _m.M22, _m.M23), new Vector3(_m.M31, _m.M32, _m.M33), _m.Translation, _local);

        public void Around(Vector3 _c, float _r) => Box(_c - new Vector3(_r), _c + new Vector3(_r));

        /// <summary>Traces the world box gathered when the instances were too many to trace one by one.</summary>
        public void Finish()
        {
            if (gathered) Project(min, max);
        }

        private void Add(Vector3 _x, Vector3 _y, Vector3 _z, Vector3 _at, in BoundingBox _local)
        {
            var c = (_local.Min + _local.Max) / 2;
            var half = (_local.Max - _local.Min) / 2;
            var centre = _at + _x * c.X + _y * c.Y + _z * c.Z;
            var reach = Vector3.Abs(_x) * half.X + Vector3.Abs(_y) * half.Y + Vector3.Abs(_z) * half.Z;
            Box(centre - reach, centre + reach);
        }

        private void Box(Vector3 _lo, Vector3 _hi)
        {
            if (oneByOne)
            {
                Project(_lo, _hi);
                return;
            }
            min = gathered ? Vector3.Min(min, _lo) : _lo;
            max = gathered ? Vector3.Max(max, _hi) : _hi;
            gathered = true;
        }

        private void Project(Vector3 _lo, Vector3 _hi)
        {
            for (int c = 0; c < 8; c++)
            {
                var v = new Vector3((c & 1) == 0 ? _lo.X : _hi.X, (c & 2) == 0 ? _lo.Y : _hi.Y, (c & 4) == 0 ? _lo.Z : _hi.Z);
                var q = Vector4.Transform(new Vector4(v, 1), viewProj);
                if (q.W < near) { ok = false; return; }
                float sx = (q.X / q.W * 0.5f + 0.5f) * w, sy = (0.5f - q.Y / q.W * 0.5f) * h;
                x0 = MathF.Min(x0, sx); x1 = MathF.Max(x1, sx);
                y0 = MathF.Min(y0, sy); y1 = MathF.Max(y1, sy);
                any = true;
            }
        }
    }

    // a particle's billboard is this many times its size across
    private const float BILLBOARD = 2.4f;

    private static bool Shown(ParticleEffect _fx) => !_fx.isDestroyed && _fx.sceneObject.activeInHierarchy;

    /// <summary>How much of its life a particle has left, 0 once it is over.</summary>
    private static float LifeLeft(in ParticleEffect.Particle _p) => _p.life > 0 ? Math.Max(0f, 1f - _p.age / _p.life) : 0f;

    /// <summary>
    /// Player cubes (and the selected cube) again, only where something nearer covers them: a flat, lighter,
    /// see-through shape of their colour, so a cube behind a tower is never lost and standing behind reads
    /// differently from standing on.
    /// </summary>
    private void DrawSilhouettes()
    {
        if (collected.silhouetteCount == 0 || !Gl.depthFuncAvailable) return;
        Rlgl.DrawRenderBatchActive();
        Gl.DepthFunc(Gl.GREATER);
        Raylib.DrawMeshInstanced(meshes[MeshKind.CUBE], instancedMaterial, collected.silhouettes, collected.silhouetteCount);
        Rlgl.DrawRenderBatchActive();
        Gl.DepthFunc(Gl.LEQUAL);
    }

    private void DrawSingle(in MeshCollector.Single _s)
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
        Raylib.BeginShaderMode(particleShader);
        for (int e = 0; e < effects.Count; e++)
        {
            var fx = effects[e];
            if (!Shown(fx)) continue;
            var ps = fx.Particles;
            for (int i = 0; i < ps.Length; i++)
            {
                ref readonly var p = ref ps[i];
                float life = LifeLeft(p);
                if (life <= 0) continue;
                // in quickly, out slowly
                float fade = Math.Clamp(MathF.Min(life * 1.6f, (1 - life) * 8f), 0f, 1f);
                Raylib.DrawBillboard(camera, whitePixel, Conv.ToRay(p.position), p.size * BILLBOARD, Conv.ToRay(fx.color, fade));
            }
        }
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadShader(particleShader);
        Raylib.UnloadShader(instancedShader);
        Raylib.UnloadShader(singleShader);
        Raylib.UnloadShader(plainShader);
    }
}
