/*
 * Builds every GPU resource and every matrix once in the constructor, so that a frame does little
 * more than issue draw calls. The constructor uploads to the GPU, so a window must already be
 * open, and Dispose must run before it closes. Frame renders the shadow map first, if there is
 * one, then the scene into the window or into a smaller target that it stretches over the window.
 * The cube mesh, the transform arrays and DrawCubes serve both passes; only the materials differ.
 * A zero Id in the scaled target or the shadow map means it does not exist, and each use tests for
 * that.
 */
using System.Numerics;
using Raylib_cs;
using Trazul.Engine;
using Trazul.Engine.Raylib;
using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Color = Trazul.Engine.Color;

namespace Trazul.Bench.Window;

/// <summary>
/// The reference: the benchmark content drawn with Raylib directly, as a hand-written game loop would — one
/// <c>DrawMesh</c> per placed cube, one <c>DrawMeshInstanced</c> for the copies, the back end's own lit program, the
/// camera through <c>BeginMode3D</c> (or, as a second reference, the placed cubes as one instanced call as well, which is
/// what the engine's batching turns them into). It mirrors the quality level's pixel work so the comparison is of the drawing
/// path only: at a render scale below 1 it draws into a smaller target and stretches it; with shadows it renders the
/// same depth pass (every cube and copy from the light, both faces) and samples it.
/// </summary>
internal sealed unsafe class RawLoop : IDisposable
{
    readonly Raylib_cs.Mesh _cube;
    readonly Raylib_cs.Shader _surface, _surfaceInstanced, _depth, _depthInstanced;
    /// <summary>
    /// Not readonly, because DrawCubes takes materials by ref and a readonly field cannot be passed
    /// that way outside the constructor.
    /// </summary>
    Raylib_cs.Material _material, _materialInstanced, _cubeMaterialInstanced, _depthMaterial, _depthMaterialInstanced;
    readonly Matrix4x4[] _cubes = new Matrix4x4[BenchLayout.Cubes];
    readonly Matrix4x4[] _copies = new Matrix4x4[BenchLayout.Copies];
    readonly Camera3D _camera;
    readonly float _renderScale;
    readonly bool _shadows;
    readonly bool _instanceCubes;
    /// <summary>
    /// Kept in System.Numerics layout, unlike the two arrays above; it is transposed where it is
    /// handed to Raylib.
    /// </summary>
    readonly Matrix4x4 _lightViewProjection;
    RenderTexture2D _scaled;
    RenderTexture2D _shadowMap;

    /// <param name="quality">The level whose render scale and shadows are mirrored.</param>
    /// <param name="instanceCubes">Draw the placed cubes with one instanced call too (what the engine's batching does), in place of one call each.</param>
    public RawLoop(QualityLevel quality, bool instanceCubes)
    {
        _instanceCubes = instanceCubes;
        _renderScale = quality.RenderScale;
        _shadows = quality.Shadows;
        _cube = RL.GenMeshCube(1f, 1f, 1f);
        _surface = LoadSurface(ShaderSources.SurfaceVertex, false, _shadows);
        _surfaceInstanced = LoadSurface(ShaderSources.SurfaceVertexInstanced, true, _shadows);
        _depth = RL.LoadShaderFromMemory(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _depthInstanced = RL.LoadShaderFromMemory(ShaderSources.DepthVertexInstanced, ShaderSources.DepthFragment);
        // DrawMeshInstanced feeds the per-instance matrices to the attribute in the model matrix
        // slot, so that slot must hold this attribute's location. Locs points to native memory, so
        // the copies of the shader struct inside the materials see the write too.
        _depthInstanced.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(_depthInstanced, "instanceTransform");
        _material = NewMaterial(_surface, BenchLayout.CubeColour);
        _materialInstanced = NewMaterial(_surfaceInstanced, BenchLayout.CopyColour);
        _cubeMaterialInstanced = NewMaterial(_surfaceInstanced, BenchLayout.CubeColour);
        _depthMaterial = NewMaterial(_depth, Color.white);
        _depthMaterialInstanced = NewMaterial(_depthInstanced, Color.white);

        for (int i = 0; i < _cubes.Length; i++)
        {
            BenchLayout.CubePose(i, out var p, out var r, out var s);
            // System.Numerics keeps the translation in the fourth row, whereas Raylib expects it
            // in the fourth column, hence the transpose. Doing it here keeps that cost out of the
            // frame.
            _cubes[i] = Matrix4x4.Transpose(Matrices.TRS(p, r, s));
        }
        for (int i = 0; i < _copies.Length; i++) _copies[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BenchLayout.CopyPosition(i)));
        _camera = new Camera3D(BenchLayout.CameraPosition, BenchLayout.CameraTarget, Vector3.UnitY, BenchLayout.FieldOfView, CameraProjection.Perspective);

        var sun = BenchLayout.SunRotation;
        var lightDir = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, sun));
        var view = new CameraView
        {
            Position = BenchLayout.CameraPosition,
            Forward = Vector3.Normalize(BenchLayout.CameraTarget - BenchLayout.CameraPosition),
        };
        _lightViewProjection = RenderSystem.ShadowMatrix(view, lightDir, sun, quality.ShadowDistance, quality.ShadowResolution);
        // Camera and sun never move, and uniform values stay with their program, so setting them
        // once is enough for every frame.
        foreach (var shader in new[] { _surface, _surfaceInstanced })
        {
            SetVec3(shader, "lightDir", lightDir);
            SetVec3(shader, "lightColor", Vector3.One);
            SetVec3(shader, "ambient", new Vector3(0.42f, 0.45f, 0.5f));
            SetInt(shader, "lit", 1);
            SetFloat(shader, "shadowStrength", 1f);
            // The size of one shadow map texel in texture coordinates: a resolution of 2048 gives
            // about 0.00049.
            SetFloat(shader, "shadowTexel", 1f / quality.ShadowResolution);
            SetFloat(shader, "cutoff", -1f);
            SetInt(shader, "fogMode", 0);
            SetVec4(shader, "ripple", Vector4.Zero);
            SetVec3(shader, "cameraPos", BenchLayout.CameraPosition);
            RL.SetShaderValueMatrix(shader, RL.GetShaderLocation(shader, "lightVP"), Matrix4x4.Transpose(_lightViewProjection));
        }
        // Must follow the creation of the materials, since it writes the depth texture into their
        // maps.
        if (_shadows) CreateShadowMap(quality.ShadowResolution);
    }

    /// <summary>When set, the next frame is also written to this PNG file before it is shown.</summary>
    public string? CaptureTo { get; set; }

    /// <summary>Draws one frame and shows it.</summary>
    public void Frame()
    {
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        // Runs before the scaled target is begun, because texture modes do not nest: ending the
        // shadow pass binds the window's framebuffer again, and the scene would then miss its
        // target.
        if (_shadows && _shadowMap.Id != 0) DrawShadowMap();

        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        // Scales within 0.01 of 1 draw straight to the window, so 0.995 skips the extra target and
        // 0.75 uses it.
        bool scaled = MathF.Abs(_renderScale - 1f) > 0.01f;
        if (scaled)
        {
            // A 1280 by 720 window at 0.75 gives 960 by 540. The floor of 1 keeps a tiny window
            // from asking for an empty texture.
            int w = Math.Max(1, (int)(sw * _renderScale)), h = Math.Max(1, (int)(sh * _renderScale));
            // Created on the first scaled frame and again only when the window's size changes the
            // result.
            if (_scaled.Id == 0 || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
            {
                if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
                _scaled = RL.LoadRenderTexture(w, h);
                RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            }
            RL.BeginTextureMode(_scaled);
        }
        // Clears colour and depth of whichever target is now bound, the scaled one or the window.
        RL.ClearBackground(new Raylib_cs.Color(135, 184, 224, 255));
        RL.BeginMode3D(_camera);
        DrawCubes(ref _material, ref _cubeMaterialInstanced);
        fixed (Matrix4x4* p = _copies) RL.DrawMeshInstanced(_cube, _materialInstanced, p, _copies.Length);
        RL.EndMode3D();
        if (scaled)
        {
            RL.EndTextureMode();
            // The negative source height flips the picture, as a render texture stores its bottom
            // row first while 2D drawing starts at the top.
            RL.DrawTexturePro(_scaled.Texture, new Rectangle(0, 0, _scaled.Texture.Width, -_scaled.Texture.Height),
                new Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
        }
        if (CaptureTo is { } path)
        {
            // Cleared first, so one request captures one frame.
            CaptureTo = null;
            // The stretched quad may still wait in Raylib's batch; without this flush the
            // read-back would miss it.
            Rlgl.DrawRenderBatchActive();
            var img = RL.LoadImageFromScreen();
            RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
            if (!RL.ExportImage(img, path)) Console.Error.WriteLine($"could not write {path}");
            RL.UnloadImage(img);
        }
        RL.EndDrawing();
    }

    void DrawCubes(ref Raylib_cs.Material single, ref Raylib_cs.Material instanced)
    {
        if (_instanceCubes)
        {
            fixed (Matrix4x4* p = _cubes) RL.DrawMeshInstanced(_cube, instanced, p, _cubes.Length);
            return;
        }
        for (int i = 0; i < _cubes.Length; i++) RL.DrawMesh(_cube, single, _cubes[i]);
    }

    /// <summary>Draw calls per frame (the shadow pass included).</summary>
    public int DrawCalls => ((_instanceCubes ? 1 : _cubes.Length) + 1) * (_shadows && _shadowMap.Id != 0 ? 2 : 1);

    void DrawShadowMap()
    {
        RL.BeginTextureMode(_shadowMap);
        RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        // BeginTextureMode sets its own 2D matrices, so these must come after it. With an identity
        // projection, the product the shader receives is just the light's view-projection.
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(_lightViewProjection));
        // BeginMode3D normally turns this on, but this pass does not use it.
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        DrawCubes(ref _depthMaterial, ref _depthMaterialInstanced);
        fixed (Matrix4x4* p = _copies) RL.DrawMeshInstanced(_cube, _depthMaterialInstanced, p, _copies.Length);
        Rlgl.DrawRenderBatchActive();
        // Culling is global state, so leaving it off would carry over into the scene pass.
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    void CreateShadowMap(int res)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(fbo);
        // The last argument asks for a texture in place of a renderbuffer, because the surface
        // shaders have to sample it.
        uint depth = Rlgl.LoadTextureDepth(res, res, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        // Returning here leaves _shadowMap.Id at 0, which makes Frame skip the pass and DrawCalls
        // leave it out.
        if (!complete) { Console.Error.WriteLine("raw loop: shadow framebuffer incomplete; drawing without shadows"); Rlgl.UnloadFramebuffer(fbo); return; }
        // There is no colour attachment, so Texture has Id 0, but its width and height still
        // matter: BeginTextureMode takes the viewport from them.
        _shadowMap = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Raylib_cs.Texture2D { Id = 0, Width = res, Height = res, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new Raylib_cs.Texture2D { Id = depth, Width = res, Height = res, Mipmaps = 1, Format = (PixelFormat)19 },
        };
        // The metalness slot carries the shadow map because LoadSurface ties that slot to the
        // shadowMap sampler. The depth materials are left out, as they render into this very
        // texture.
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowMap.Depth;
        _materialInstanced.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowMap.Depth;
        _cubeMaterialInstanced.Maps[(int)MaterialMapIndex.Metalness].Texture = _shadowMap.Depth;
    }

    static Raylib_cs.Shader LoadSurface(string vertex, bool instanced, bool shadows)
    {
        var s = RL.LoadShaderFromMemory(vertex, ShaderSources.SurfaceFragment(shadows ? SurfaceFeatures.Shadows : SurfaceFeatures.None));
        if (instanced) s.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(s, "instanceTransform");
        s.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(s, "shadowMap");
        return s;
    }

    static Raylib_cs.Material NewMaterial(Raylib_cs.Shader shader, Color colour)
    {
        var m = RL.LoadMaterialDefault();
        m.Shader = shader;
        // The casts truncate, so 0.5 becomes 127; components are expected within 0 to 1. Alpha is
        // fixed at 255 whatever the colour holds.
        m.Maps[(int)MaterialMapIndex.Albedo].Color = new Raylib_cs.Color((byte)(colour.r * 255f), (byte)(colour.g * 255f), (byte)(colour.b * 255f), (byte)255);
        return m;
    }

    /// <summary>
    /// A name the program lacks, or whose uniform the driver dropped as unused, has location -1 and
    /// is skipped, so one list of settings serves every shader variant.
    /// </summary>
    static void SetFloat(Raylib_cs.Shader s, string name, float v) { int l = RL.GetShaderLocation(s, name); if (l >= 0) RL.SetShaderValue(s, l, v, ShaderUniformDataType.Float); }
    static void SetInt(Raylib_cs.Shader s, string name, int v) { int l = RL.GetShaderLocation(s, name); if (l >= 0) RL.SetShaderValue(s, l, v, ShaderUniformDataType.Int); }
    static void SetVec3(Raylib_cs.Shader s, string name, Vector3 v) { int l = RL.GetShaderLocation(s, name); if (l >= 0) RL.SetShaderValue(s, l, v, ShaderUniformDataType.Vec3); }
    static void SetVec4(Raylib_cs.Shader s, string name, Vector4 v) { int l = RL.GetShaderLocation(s, name); if (l >= 0) RL.SetShaderValue(s, l, v, ShaderUniformDataType.Vec4); }

    public void Dispose()
    {
        // Either target may never have been made, hence the Id tests here and on the shadow map.
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        if (_shadowMap.Id != 0) { Rlgl.UnloadFramebuffer(_shadowMap.Id); Rlgl.UnloadTexture(_shadowMap.Depth.Id); }
        RL.UnloadMesh(_cube);
        RL.UnloadShader(_surface);
        RL.UnloadShader(_surfaceInstanced);
        RL.UnloadShader(_depth);
        RL.UnloadShader(_depthInstanced);
    }
}
