using Raylib_cs;
using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EngineMaterial = Trazul.Engine.Rendering.Material;
using RMaterial = Raylib_cs.Material;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists with Raylib. The engine's own view and projection matrices (left-handed, +Z forward,
/// GL depth range) go to the GPU unchanged apart from the transpose between row-vector and column-vector forms, so
/// the picture keeps the world's handedness (+X right when looking along +Z); only the winding is flipped, at mesh upload.
/// Opaque batches of two or more instances draw instanced; a directional shadow map is rendered first when the
/// frame's lighting asks for it.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>Batches with at least this many instances are drawn with one instanced call (unless the material turns instancing off).</summary>
    public const int InstancingThreshold = 2;

    readonly GpuMeshCache _meshes = new();
    readonly GpuTextureCache _textures = new();
    readonly RaylibFontService _fonts;
    readonly RaylibCanvas _canvas;
    // One surface program per combination of features, made when first drawn; a view's frame uniforms reach a
    // program when it is first used in that view. Shadow casters of cut-out materials take the depth programs that
    // discard; all others the ones that cannot.
    readonly Program?[] _programs = new Program?[8];
    int _viewStamp;
    // The shadow casters' depth programs and the outline program are made when first drawn too: a start at a level
    // without shadows, or a frame without outlines, compiles none of them.
    readonly DepthProgram?[] _depthPrograms = new DepthProgram?[4];
    OutlineProgram? _outlineProgram;
    Matrix4x4[] _scratch = new Matrix4x4[256];
    RenderTexture2D _shadowMap;
    int _shadowResolution;
    RenderTexture2D _scaled;
    RTexture _white;
    bool _disposed;

    // Text lying in the world is drawn from textures made once per text and face (and dropped when unused).
    const int TextTexturePixels = 48;
    sealed class TextTexture { public RenderTexture2D Target; public float Aspect; public int Lines; public int LastUsed; }
    readonly Dictionary<(string Text, int Font), TextTexture> _textTextures = new();
    readonly List<(string, int)> _staleTexts = new();

    static readonly int _cutoff = Rendering.Shader.PropertyToID("_Cutoff");
    static readonly int _timeIndex = Rendering.Shader.PropertyToID("_TimeIndex");
    static readonly int _animTime = Rendering.Shader.PropertyToID("_AnimTime");
    static readonly int _origin = Rendering.Shader.PropertyToID("_Origin");
    static readonly int _rippleColor = Rendering.Shader.PropertyToID("_RippleColor");

    /// <summary>A surface program with the locations of its uniforms.</summary>
    sealed class Program
    {
        public RShader Shader;
        public RMaterial Material;
        public int LightDir, LightColor, Ambient, Lit, ShadowStrength, ShadowTexel, Cutoff, CameraPos, FogMode, FogColor, FogParams, Ripple, RippleColor, LightVP;
        /// <summary>The view whose frame uniforms the program holds.</summary>
        public int ViewStamp = -1;
        // The material uniforms last uploaded: a batch that changes none of them uploads none.
        int _lit = -1;
        float _cutoff = float.NaN;
        Vector4 _ripple = new(float.NaN), _rippleColor = new(float.NaN);

        public Program(string vertex, string fragment, bool instanced)
        {
            Shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            Shader.Locs[(int)ShaderLocationIndex.MapMetalness] = RL.GetShaderLocation(Shader, "shadowMap");
            LightDir = RL.GetShaderLocation(Shader, "lightDir");
            LightColor = RL.GetShaderLocation(Shader, "lightColor");
            Ambient = RL.GetShaderLocation(Shader, "ambient");
            Lit = RL.GetShaderLocation(Shader, "lit");
            ShadowStrength = RL.GetShaderLocation(Shader, "shadowStrength");
            ShadowTexel = RL.GetShaderLocation(Shader, "shadowTexel");
            Cutoff = RL.GetShaderLocation(Shader, "cutoff");
            CameraPos = RL.GetShaderLocation(Shader, "cameraPos");
            FogMode = RL.GetShaderLocation(Shader, "fogMode");
            FogColor = RL.GetShaderLocation(Shader, "fogColor");
            FogParams = RL.GetShaderLocation(Shader, "fogParams");
            Ripple = RL.GetShaderLocation(Shader, "ripple");
            RippleColor = RL.GetShaderLocation(Shader, "rippleColor");
            LightVP = RL.GetShaderLocation(Shader, "lightVP");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }

        public void Set(int loc, float v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Float); }
        public void Set(int loc, int v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Int); }
        public void Set(int loc, Vector3 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3); }
        public void Set(int loc, Vector4 v) { if (loc >= 0) RL.SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec4); }

        public void SetMaterialValues(int lit, float cutoff, Vector4 ripple, Vector4 rippleColor)
        {
            if (lit != _lit) { _lit = lit; Set(Lit, lit); }
            if (!cutoff.Equals(_cutoff)) { _cutoff = cutoff; Set(Cutoff, cutoff); }
            if (!ripple.Equals(_ripple)) { _ripple = ripple; Set(Ripple, ripple); }
            if (ripple.W > 0f && !rippleColor.Equals(_rippleColor)) { _rippleColor = rippleColor; Set(RippleColor, rippleColor); }
        }
    }

    /// <summary>A shadow depth program with its material and the location of its cut-off (-1 when it has none).</summary>
    sealed class DepthProgram
    {
        public RShader Shader;
        public RMaterial Material;
        public readonly int Cutoff;

        public DepthProgram(string vertex, string fragment, bool instanced)
        {
            Shader = RL.LoadShaderFromMemory(vertex, fragment);
            if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(Shader, "instanceTransform");
            Cutoff = RL.GetShaderLocation(Shader, "cutoff");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    /// <summary>The outline program with the locations of its uniforms.</summary>
    sealed class OutlineProgram
    {
        public RShader Shader;
        public RMaterial Material;
        public readonly int Width, Viewport, Color;

        public OutlineProgram()
        {
            Shader = RL.LoadShaderFromMemory(ShaderSources.OutlineVertex, ShaderSources.OutlineFragment);
            Width = RL.GetShaderLocation(Shader, "outlineWidth");
            Viewport = RL.GetShaderLocation(Shader, "viewportSize");
            Color = RL.GetShaderLocation(Shader, "outlineColor");
            Material = RL.LoadMaterialDefault();
            Material.Shader = Shader;
        }
    }

    /// <summary>Creates the plain surface program; needs the window (GL context) to exist.</summary>
    internal RaylibRenderBackend(RaylibFontService fonts)
    {
        _fonts = fonts;
        _canvas = new RaylibCanvas(fonts, _textures);
        _white = Surface(SurfaceFeatures.None).Material.Maps[(int)MaterialMapIndex.Albedo].Texture;
    }

    /// <summary>The shadow casters' depth program for cut-out (discarding) or solid casters, single or instanced, made on first use.</summary>
    DepthProgram Depth(bool cutOut, bool instanced)
    {
        int slot = (cutOut ? 2 : 0) + (instanced ? 1 : 0);
        return _depthPrograms[slot] ??= new DepthProgram(
            instanced ? ShaderSources.DepthVertexInstanced : ShaderSources.DepthVertex,
            cutOut ? ShaderSources.DepthFragmentCutOut : ShaderSources.DepthFragment, instanced);
    }

    /// <summary>The canvas the frame's screen-space commands are replayed into.</summary>
    internal ICanvasRenderer Canvas => _canvas;

    /// <summary>When set, the next frame is also written to this PNG file before it is shown.</summary>
    public string? CaptureTo { get; set; }

    /// <summary>True once a capture was written.</summary>
    public bool Captured { get; private set; }

    /// <summary>Why the last capture failed (already logged), or null.</summary>
    public string? CaptureError { get; private set; }

    /// <summary>Frames drawn.</summary>
    public int Frames { get; private set; }

    /// <summary>Draw calls issued in the last frame (instanced batches count once).</summary>
    public int DrawCalls { get; private set; }

    public void Render(DrawList frame)
    {
        RL.BeginDrawing();
        DrawFrame(frame, true);
        RL.EndDrawing();
        _meshes.EndFrame();
        _textures.EndFrame();
        Frames++;
    }

    /// <summary>Draws the frame again and writes it to <paramref name="path"/> (used when the run ends before a planned capture).</summary>
    public void CaptureNow(DrawList frame, string path)
    {
        CaptureTo = path;
        RL.BeginDrawing();
        DrawFrame(frame, false);
        RL.EndDrawing();
    }

    void DrawFrame(DrawList frame, bool withCanvas)
    {
        DrawCalls = 0;
        var projection2D = Rlgl.GetMatrixProjection();
        var modelView2D = Rlgl.GetMatrixModelview();
        int sw = RL.GetScreenWidth(), sh = RL.GetScreenHeight();
        RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));

        bool shadows = frame.Lighting.Shadows && frame.Views.Count > 0;
        if (shadows) DrawShadowMap(frame);
        PrepareWorldTexts(frame);

        DrawTargetViews(frame, shadows, sw, sh);

        // The world at the quality level's render scale: drawn into an off-screen target, then stretched over the window.
        float scale = frame.RenderScale;
        bool scaled = MathF.Abs(scale - 1f) > 0.01f;
        if (scaled)
        {
            int w = Math.Max(1, (int)(sw * scale)), h = Math.Max(1, (int)(sh * scale));
            if (_scaled.Id == 0 || _scaled.Texture.Width != w || _scaled.Texture.Height != h)
            {
                if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
                _scaled = RL.LoadRenderTexture(w, h);
                RL.SetTextureFilter(_scaled.Texture, TextureFilter.Bilinear);
            }
            RL.BeginTextureMode(_scaled);
            RL.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }
        for (int v = 0; v < frame.Views.Count; v++)
            if (frame.Views[v].Target is null) DrawView(frame, ref frame.Views[v], shadows, scaled ? scale : 1f);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (scaled)
        {
            RL.EndTextureMode();
            Rlgl.Viewport(0, 0, sw, sh);
            Rlgl.SetMatrixProjection(projection2D);
            Rlgl.SetMatrixModelView(modelView2D);
            // Render textures are stored bottom-up: a negative source height flips them. Copied without blending:
            // transparent surfaces left alpha below 1 in the target, which must not let the black behind show through.
            Rlgl.DisableColorBlend();
            RL.DrawTexturePro(_scaled.Texture, new Raylib_cs.Rectangle(0, 0, _scaled.Texture.Width, -_scaled.Texture.Height),
                new Raylib_cs.Rectangle(0, 0, sw, sh), Vector2.Zero, 0f, new Raylib_cs.Color(255, 255, 255, 255));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }

        // Screen space: world text, then the canvas.
        Rlgl.Viewport(0, 0, sw, sh);
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelView2D);
        Rlgl.DisableDepthTest();
        for (int i = 0; i < frame.Texts.Count; i++)
        {
            ref var t = ref frame.Texts[i];
            if (t.InWorld) continue;
            var size = _fonts.MeasureText(t.Font, t.Text, t.Size);
            _canvas.DrawText(t.Font, t.Text, t.Position - size * 0.5f, t.Size, t.Color);
        }
        if (withCanvas)
        {
            frame.Canvas.Replay(_canvas);
            _canvas.Reset();
        }
        Rlgl.DrawRenderBatchActive();

        if (CaptureTo is { } path)
        {
            CaptureTo = null;
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var img = ScreenResolve.ReadScreen(sw, sh);
                // The window's alpha is whatever blending left there; the picture is of what the window shows: opaque.
                RL.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8);
                bool ok = RL.ExportImage(img, path);
                RL.UnloadImage(img);
                if (ok) { Captured = true; CaptureError = null; Debug.Log($"Screenshot written to {path}"); }
                else FailCapture($"Screenshot could not be written to {path}");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { FailCapture($"Screenshot could not be written to {path}: {e.Message}"); }
        }
    }

    void FailCapture(string message)
    {
        CaptureError = message;
        Debug.LogError(message);
    }

    void PrepareWorldTexts(DrawList frame)
    {
        for (int i = 0; i < frame.Texts.Count; i++)
        {
            ref var t = ref frame.Texts[i];
            if (!t.InWorld) continue;
            var key = (t.Text, t.Font is null ? -1 : t.Font.Handle);
            if (_textTextures.TryGetValue(key, out var tex)) { tex.LastUsed = Frames; continue; }
            var size = _fonts.MeasureText(t.Font, t.Text, TextTexturePixels);
            int w = Math.Max(1, (int)MathF.Ceiling(size.X) + 4), h = Math.Max(1, (int)MathF.Ceiling(size.Y) + 4);
            tex = new TextTexture { Target = RL.LoadRenderTexture(w, h), Aspect = w / (float)h, Lines = TextMetrics.CountLines(t.Text), LastUsed = Frames };
            RL.SetTextureFilter(tex.Target.Texture, TextureFilter.Bilinear);
            RL.BeginTextureMode(tex.Target);
            RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 0));
            _canvas.DrawText(t.Font, t.Text, new Vector2(2, 2), TextTexturePixels, Color.white);
            RL.EndTextureMode();
            _textTextures[key] = tex;
        }
        if (Frames % 300 != 0 || _textTextures.Count == 0) return;
        _staleTexts.Clear();
        foreach (var kv in _textTextures) if (Frames - kv.Value.LastUsed > 300) _staleTexts.Add(kv.Key);
        foreach (var k in _staleTexts)
        {
            RL.UnloadRenderTexture(_textTextures[k].Target);
            _textTextures.Remove(k);
        }
    }

    void DrawWorldTexts(DrawList frame, ref CameraView view)
    {
        bool any = false;
        for (int i = view.TextStart; i < view.TextStart + view.TextCount; i++)
        {
            ref var t = ref frame.Texts[i];
            if (!t.InWorld || !_textTextures.TryGetValue((t.Text, t.Font is null ? -1 : t.Font.Handle), out var tex)) continue;
            if (!any)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
                Rlgl.DisableDepthMask();
                any = true;
            }
            float height = t.WorldLineHeight * tex.Lines;
            var half = t.WorldRight * (height * tex.Aspect * 0.5f);
            var up = t.WorldUp * (height * 0.5f);
            var c = t.WorldCenter;
            Rlgl.SetTexture(tex.Target.Texture.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(C(t.Color).R, C(t.Color).G, C(t.Color).B, C(t.Color).A);
            // Render textures hold their top row last: the text's bottom is v = 0.
            Vertex(c - half - up, 0, 0);
            Vertex(c + half - up, 1, 0);
            Vertex(c + half + up, 1, 1);
            Vertex(c - half + up, 0, 1);
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        if (!any) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        static void Vertex(Vector3 p, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
    }

    void DrawOutlines(DrawList frame, ref CameraView view, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        // Front faces culled: what is left is the shell behind the mesh, which shows only past its silhouette.
        Rlgl.SetCullFace(0);
        var outline = _outlineProgram ??= new OutlineProgram();
        RL.SetShaderValue(outline.Shader, outline.Viewport, new Vector2(width, height), ShaderUniformDataType.Vec2);
        for (int i = view.OutlineStart; i < view.OutlineStart + view.OutlineCount; i++)
        {
            ref var o = ref frame.Outlines[i];
            if (!_meshes.TryGet(o.Mesh, o.SubMesh, out var gpu)) continue;
            RL.SetShaderValue(outline.Shader, outline.Width, o.Width, ShaderUniformDataType.Float);
            RL.SetShaderValue(outline.Shader, outline.Color, new Vector4(o.Color.r, o.Color.g, o.Color.b, o.Color.a), ShaderUniformDataType.Vec4);
            RL.DrawMesh(gpu, outline.Material, Matrix4x4.Transpose(o.World));
            DrawCalls++;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
    }

    float[] _canvasDistances = new float[8];
    int[] _canvasOrder = new int[8];

    // World-space canvases: their canvas-space drawing replayed through the screen canvas with the canvas's plane as the
    // model matrix, so rectangles, images and text become quads in the scene. Depth is tested (the scene hides them)
    // but not written: the layers of one canvas lie in one plane and draw in recorded order; canvases go far to near.
    void DrawWorldCanvases(DrawList frame, ref CameraView view)
    {
        int n = 0;
        int mask = view.Camera is { } cam && EngineObject.IsAlive(cam) ? cam.cullingMask : -1;
        for (int i = 0; i < frame.WorldCanvases.Count; i++)
        {
            ref var d = ref frame.WorldCanvases[i];
            if (d.CommandCount == 0 || (mask & (1 << d.Layer)) == 0) continue;
            if (n == _canvasOrder.Length)
            {
                Array.Resize(ref _canvasOrder, n * 2);
                Array.Resize(ref _canvasDistances, n * 2);
            }
            _canvasOrder[n] = i;
            // Negated so that the ascending sort puts the farthest first; ties keep no particular order.
            _canvasDistances[n] = -Vector3.DistanceSquared(d.Center, view.Position);
            n++;
        }
        if (n == 0) return;
        if (n > 1) Array.Sort(_canvasDistances, _canvasOrder, 0, n);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.EnableDepthTest();
        for (int k = 0; k < n; k++)
        {
            ref var d = ref frame.WorldCanvases[_canvasOrder[k]];
            Rlgl.PushMatrix();
            Rlgl.MultMatrixf(Matrix4x4.Transpose(d.World));
            frame.WorldCanvas.Replay(_canvas, d.CommandStart, d.CommandCount, scissors: false);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            DrawCalls++;
        }
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    static Raylib_cs.Color C(Color c) => new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
    static Vector3 V3(Color c) => new(c.r, c.g, c.b);

    void DrawShadowMap(DrawList frame)
    {
        int res = frame.Lighting.ShadowResolution;
        if (_shadowMap.Id == 0 || _shadowResolution != res) CreateShadowMap(res);
        if (_shadowMap.Id == 0) return;
        RL.BeginTextureMode(_shadowMap);
        RL.ClearBackground(new Raylib_cs.Color(255, 255, 255, 255));
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.Lighting.LightViewProjection));
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
        for (int b = frame.ShadowBatchStart; b < frame.ShadowBatchStart + frame.ShadowBatchCount; b++)
        {
            ref var batch = ref frame.Batches[b];
            if (!_meshes.TryGet(batch.Mesh, batch.SubMesh, out var gpu)) continue;
            bool cutOut = batch.Material.kind == ShaderKind.AlphaCutout;
            DepthProgram single = Depth(cutOut, false), instanced = Depth(cutOut, true);
            if (cutOut) SetCutOutCaster(batch.Material);
            DrawInstances(gpu, ref single.Material, ref instanced.Material, frame, batch.InstanceStart, batch.InstanceCount, batch.InstanceCount >= InstancingThreshold);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        RL.EndTextureMode();
    }

    void SetCutOutCaster(EngineMaterial m)
    {
        float cutoff = CutoffOf(m);
        var tex = m.mainTexture;
        var gpuTex = tex is not null ? _textures.Get(tex) : _white;
        var color = C(m.color);
        foreach (var p in (ReadOnlySpan<DepthProgram>)[Depth(true, false), Depth(true, true)])
        {
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = gpuTex;
            p.Material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
            if (p.Cutoff >= 0) RL.SetShaderValue(p.Shader, p.Cutoff, cutoff, ShaderUniformDataType.Float);
        }
    }

    static float CutoffOf(EngineMaterial m) => m.HasValue("_Cutoff") ? m.GetFloat(_cutoff) : 0.5f;

    void CreateShadowMap(int res)
    {
        if (_shadowMap.Id != 0) { Rlgl.UnloadFramebuffer(_shadowMap.Id); Rlgl.UnloadTexture(_shadowMap.Depth.Id); }
        _shadowMap = default;
        _shadowResolution = res;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) { Debug.LogWarning("Shadow map framebuffer could not be created; shadows are off"); return; }
        Rlgl.EnableFramebuffer(fbo);
        uint depth = Rlgl.LoadTextureDepth(res, res, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        if (!complete) { Debug.LogWarning("Shadow map framebuffer is incomplete; shadows are off"); Rlgl.UnloadFramebuffer(fbo); return; }
        _shadowMap = new RenderTexture2D
        {
            Id = fbo,
            Texture = new RTexture { Id = 0, Width = res, Height = res, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 },
            Depth = new RTexture { Id = depth, Width = res, Height = res, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    void SetFrameUniforms(Program p, DrawList frame, ref CameraView view, bool shadows)
    {
        ref var l = ref frame.Lighting;
        var dir = l.HasLight ? l.Direction : new Vector3(0, -1, 0);
        p.Set(p.LightDir, dir);
        p.Set(p.LightColor, l.HasLight ? V3(l.LightColor) : Vector3.Zero);
        p.Set(p.Ambient, V3(l.Ambient));
        p.Set(p.ShadowStrength, l.ShadowStrength);
        p.Set(p.ShadowTexel, 1f / Math.Max(1, l.ShadowResolution));
        p.Set(p.CameraPos, view.Position);
        int fog = !l.Fog ? 0 : l.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 };
        p.Set(p.FogMode, fog);
        p.Set(p.FogColor, V3(l.FogColor));
        p.Set(p.FogParams, new Vector3(l.FogDensity, l.FogStart, l.FogEnd));
        if (p.LightVP >= 0) RL.SetShaderValueMatrix(p.Shader, p.LightVP, Matrix4x4.Transpose(l.LightViewProjection));
        var maps = p.Material.Maps;
        maps[(int)MaterialMapIndex.Metalness].Texture = shadows && _shadowMap.Id != 0 ? _shadowMap.Depth : default;
    }

    /// <summary>The surface program with these features, made on first use.</summary>
    Program Surface(SurfaceFeatures features)
    {
        if (_programs[(int)features] is { } made) return made;
        bool instanced = (features & SurfaceFeatures.Instanced) != 0;
        var p = new Program(instanced ? ShaderSources.SurfaceVertexInstanced : ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(features), instanced);
        _programs[(int)features] = p;
        return p;
    }

    /// <summary>The surface program a draw of <paramref name="m"/> takes, holding this view's frame uniforms.</summary>
    Program Surface(EngineMaterial m, bool instanced, bool receiveShadows, DrawList frame, ref CameraView view, bool shadows)
    {
        var features = instanced ? SurfaceFeatures.Instanced : SurfaceFeatures.None;
        if (m.kind == ShaderKind.AlphaCutout) features |= SurfaceFeatures.CutOut;
        if (shadows && receiveShadows && _shadowMap.Id != 0 && m.kind != ShaderKind.Unlit) features |= SurfaceFeatures.Shadows;
        var p = Surface(features);
        if (p.ViewStamp != _viewStamp)
        {
            SetFrameUniforms(p, frame, ref view, shadows);
            p.ViewStamp = _viewStamp;
        }
        return p;
    }

    void SetMaterial(Program p, EngineMaterial m)
    {
        var maps = p.Material.Maps;
        maps[(int)MaterialMapIndex.Albedo].Color = C(m.color);
        var tex = m.mainTexture;
        maps[(int)MaterialMapIndex.Albedo].Texture = tex is null ? _white : _textures.Get(tex);
        var kind = m.kind;
        Vector4 ripple = Vector4.Zero, rippleColor = Vector4.Zero;
        if (kind == ShaderKind.Ground && m.GetFloat(_animTime) > 0f)
        {
            float age = Time.timeSinceLevelLoad + m.GetFloat(_animTime) - m.GetFloat(_timeIndex);
            var o = m.GetVector(_origin);
            ripple = new Vector4(o.X, o.Y, o.Z, age);
            var rc = m.HasValue("_RippleColor") ? m.GetColor(_rippleColor) : new Color(1f, 1f, 1f, 0.35f);
            rippleColor = new Vector4(rc.r, rc.g, rc.b, rc.a);
        }
        p.SetMaterialValues(kind == ShaderKind.Unlit ? 0 : 1, kind == ShaderKind.AlphaCutout ? CutoffOf(m) : -1f, ripple, rippleColor);
    }

    void DrawInstances(Raylib_cs.Mesh gpu, ref RMaterial single, ref RMaterial instanced, DrawList frame, int start, int count, bool useInstancing)
    {
        var items = frame.Instances.Items;
        if (!useInstancing)
        {
            for (int i = 0; i < count; i++) RL.DrawMesh(gpu, single, Matrix4x4.Transpose(items[start + i]));
            DrawCalls += count;
            return;
        }
        if (_scratch.Length < count) _scratch = new Matrix4x4[Math.Max(count, _scratch.Length * 2)];
        for (int i = 0; i < count; i++) _scratch[i] = Matrix4x4.Transpose(items[start + i]);
        fixed (Matrix4x4* p = _scratch) RL.DrawMeshInstanced(gpu, instanced, p, count);
        DrawCalls++;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _meshes.Dispose();
        _textures.Dispose();
        if (_scaled.Id != 0) RL.UnloadRenderTexture(_scaled);
        foreach (var t in _textTextures.Values) RL.UnloadRenderTexture(t.Target);
        _textTextures.Clear();
        if (_shadowMap.Id != 0) { Rlgl.UnloadFramebuffer(_shadowMap.Id); Rlgl.UnloadTexture(_shadowMap.Depth.Id); }
        foreach (var p in _programs) if (p is not null) RL.UnloadShader(p.Shader);
        foreach (var p in _depthPrograms) if (p is not null) RL.UnloadShader(p.Shader);
        if (_outlineProgram is not null) RL.UnloadShader(_outlineProgram.Shader);
    }
}
