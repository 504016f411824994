namespace Trazul.Engine.Rendering;

/// <summary>
/// The rendering service of a runtime. In the render phase (after the other systems, <see cref="SystemOrder.Render"/>,
/// so canvases and interface passes of systems with a lower order are in the same frame) it builds the frame's
/// <see cref="DrawList"/> — per camera in depth order: opaque batches grouped by mesh and material, transparent draws
/// sorted back to front, ribbons, particles, world text and debug geometry — and hands it to <see cref="Backend"/>.
/// All buffers are reused, so steady frames allocate nothing.
/// </summary>
public sealed partial class RenderSystem : EngineSystem, IMemberSystem, IPoseWatcher
{
    /// <summary>Where the render phase of this system sits among systems.</summary>
    public const int RenderOrder = SystemOrder.Render;

    readonly List<Renderer> _renderers = new();
    readonly List<Camera> _cameras = new();
    readonly List<Light> _lights = new();
    readonly List<IWorldGeometrySource> _sources = new();
    // Per source, in the sources' order: false for a particle system found stopped with no particle alive, which
    // draws nothing until it plays or emits again (it wakes itself then). Most of an island's effects wait so, and
    // the walk over the sources then reads this list, not each of them.
    readonly List<bool> _sourceAwake = new();
    // How many of those flags are true: with none awake (no trail or line about, every effect waiting) the views
    // skip the walk over the sources altogether.
    int _awakeSources;
    readonly List<CullingGroup> _cullingGroups = new();
    readonly List<Outline> _outlines = new();
    readonly List<Camera> _viewOrder = new();
    readonly Dictionary<BatchKey, int> _batchLookup = new();
    // Neighbouring renderers mostly share mesh and material (a row of tiles, a stack of crates): the last batch found
    // answers them without hashing.
    BatchKey _lastKey;
    int _lastBatch = -1;
    readonly RefList<PendingInstance> _pending = new(1024);
    readonly RefList<QueuedMesh> _queuedMeshes = new(16);
    readonly RefList<TimedLine> _debugLines = new(64);
    readonly RefList<TimedLine> _gizmoLines = new(64);
    readonly RefList<TimedTriangle> _debugTriangles = new(16);
    readonly Plane[] _planes = new Plane[6];
    int _cameraEnableCounter;

    public RenderSystem()
    {
        Canvas = new CanvasCommandList(this);
        Frame.Canvas = Canvas;
        WorldCanvas = new CanvasCommandList(this, world: true);
        Frame.WorldCanvas = WorldCanvas;
        QualityLevels = CreateDefaultQualityLevels();
        QualityIndex = DefaultQualityIndex;
    }

    public override int Order => SystemOrder.Render;

    void IMemberSystem.Join(Behaviour member)
    {
        switch (member)
        {
            case Renderer r:
                Add(r);
                if (r is IWorldGeometrySource rg) AddSource(rg);
                break;
            case Camera c: AddCamera(c); break;
            case Light l: AddLight(l); break;
            case IWorldGeometrySource g: AddSource(g); break;
            case Outline o: if (!_outlines.Contains(o)) _outlines.Add(o); break;
            default: throw new InvalidOperationException($"RenderSystem takes no {member.GetType().Name}");
        }
    }

    void IMemberSystem.Leave(Behaviour member)
    {
        switch (member)
        {
            case Renderer r:
                Remove(r);
                if (r is IWorldGeometrySource rg) RemoveSource(rg);
                break;
            case Camera c: RemoveCamera(c); break;
            case Light l: RemoveLight(l); break;
            case IWorldGeometrySource g: RemoveSource(g); break;
            case Outline o: _outlines.Remove(o); break;
        }
    }

    /// <summary>The surface drawn to; <see cref="Screen"/> reads it. Headless by default (1280×720).</summary>
    public IDisplay Display { get; set; } = new HeadlessDisplay();

    /// <summary>Fonts and text measuring; headless metrics by default.</summary>
    public IFontService Fonts { get; set; } = new HeadlessFontService();

    /// <summary>The back end that draws each frame; draws nothing by default.</summary>
    public IRenderBackend Backend { get; set; } = new NullRenderBackend();

    /// <summary>The screen-space drawing of the current frame (pixels, top-left origin); cleared after each frame is drawn.</summary>
    public CanvasCommandList Canvas { get; }

    /// <summary>The frame's world-space canvas drawing (see <see cref="BeginWorldCanvas"/>).</summary>
    public CanvasCommandList WorldCanvas { get; }

    /// <summary>The frame being built or last built.</summary>
    public DrawList Frame { get; } = new();

    // ---- Settings -------------------------------------------------------------------------------

    internal Color AmbientLight = new(0.42f, 0.45f, 0.5f, 1f);
    internal float AmbientIntensity = 1f;
    internal bool Fog;
    internal Color FogColor = new(0.6f, 0.7f, 0.8f, 1f);
    internal FogMode FogMode = FogMode.Linear;
    internal float FogDensity = 0.01f, FogStart = 80f, FogEnd = 300f;
    internal Light? Sun;
    internal Material? Skybox;
    internal int SleepTimeout = Rendering.SleepTimeout.SystemSetting;
    internal ScreenOrientation Orientation = ScreenOrientation.LandscapeLeft;

    Material? _defaultMaterial;

    /// <summary>The material new primitives get (lit, light grey); one per runtime, so a test's edits do not leak into the next.</summary>
    public Material DefaultMaterial
    {
        get
        {
            if (!EngineObject.IsAlive(_defaultMaterial)) _defaultMaterial = Material.CreateLit(new Color(0.8f, 0.8f, 0.8f, 1f), "Default-Material");
            return _defaultMaterial;
        }
    }

    /// <summary>A new copy of the engine's quality levels, cheapest first (hosts read it before a runtime exists, e.g. to open the window with or without multisampling).</summary>
    public static List<QualityLevel> CreateDefaultQualityLevels() =>
    [
        new("Low", 0, false, 1024, 60f, 0.75f),
        new("Medium", 2, false, 1024, 80f, 1f),
        new("High", 4, true, 1024, 120f, 1f),
    ];

    /// <summary>The index of the level current at start ("High").</summary>
    public const int DefaultQualityIndex = 2;

    /// <summary>The quality levels, cheapest first.</summary>
    public List<QualityLevel> QualityLevels { get; }
    internal int QualityIndex;
    internal bool QualityChosen;
    internal event Action<int, int>? QualityChanged;

    internal void SetQualityLevel(int index)
    {
        if ((uint)index >= (uint)QualityLevels.Count)
        {
            Debug.LogError($"Quality level {index} does not exist (there are {QualityLevels.Count})");
            return;
        }
        QualityChosen = true;
        if (index == QualityIndex) return;
        int previous = QualityIndex;
        QualityIndex = index;
        QualityChanged?.Invoke(previous, index);
    }

    // ---- The render phase -----------------------------------------------------------------------

    protected internal override void Render()
    {
        EndWorldCanvas();
        Build();
        try { Backend.Render(Frame); }
        catch (Exception e) { Debug.LogException(e); }
        Canvas.Clear();
        WorldCanvas.Clear();
        Frame.WorldCanvases.Clear();
        ExpireQueues();
    }

    int _openWorldCanvas = -1;

    /// <summary>
    /// Starts recording a world-space canvas: drawing calls on the returned renderer until <see cref="EndWorldCanvas"/>
    /// are in canvas space (top-left origin, y down, canvas units) and <paramref name="world"/> (row-vector) places that
    /// plane in the scene. A canvas still open is closed first.
    /// </summary>
    public ICanvasRenderer BeginWorldCanvas(in Matrix4x4 world, int layer)
    {
        EndWorldCanvas();
        _openWorldCanvas = Frame.WorldCanvases.Count;
        ref var d = ref Frame.WorldCanvases.Add();
        d.World = world;
        d.Layer = layer;
        d.Center = world.Translation;
        d.CommandStart = WorldCanvas.Count;
        d.CommandCount = 0;
        return WorldCanvas;
    }

    /// <summary>Closes the world-space canvas opened by <see cref="BeginWorldCanvas"/>; nothing happens when none is open.</summary>
    public void EndWorldCanvas()
    {
        if (_openWorldCanvas < 0) return;
        WorldCanvas.CloseScissors();
        ref var d = ref Frame.WorldCanvases[_openWorldCanvas];
        d.CommandCount = WorldCanvas.Count - d.CommandStart;
        _openWorldCanvas = -1;
    }

    /// <summary>Builds the frame's draw list without drawing it (the render phase calls this, then the back end).</summary>
    public void Build()
    {
        var f = Frame;
        f.Clear();
        f.FrameCount = EngineRuntime.Current.TimeState.FrameCount;
        var q = QualityLevels[QualityIndex];
        f.RenderScale = q.RenderScale;
        f.AntiAliasing = q.AntiAliasing;

        _previousBuild = BuildCount;
        LastPassesBuilt = 0;
        LastSurelyCast = 0;
        LastSurelyUnseen = 0;
        if (++BuildCount == 0) BuildCount = 1; // 0 is what a renderer never drawn holds
        ReadRenderers();

        int firstScreen = OrderViews();
        _keptViewCamera = null;
        for (int v = 0; v < _viewOrder.Count; v++) BuildView(_viewOrder[v], v > firstScreen && _viewOrder[v].renderType == CameraRenderType.Overlay, v == firstScreen);
        BuildLighting(q);
        UpdateCullingGroups();
    }

    // Cameras drawing into targets first (their images are used by the screen's canvas), then the screen's base
    // cameras each followed by its stack; returns the index of the first screen view.
    int OrderViews()
    {
        _viewOrder.Clear();
        Insert(true, 0);
        int firstScreen = _viewOrder.Count;
        Insert(false, firstScreen);
        for (int i = firstScreen; i < _viewOrder.Count; i++)
        {
            var stack = _viewOrder[i].cameraStack;
            for (int s = 0; s < stack.Count; s++)
            {
                var o = stack[s];
                if (!EngineObject.IsAlive(o) || !o.isActiveAndEnabled || o.renderType != CameraRenderType.Overlay) continue;
                _viewOrder.Insert(++i, o);
            }
        }
        return firstScreen;
    }

    // Base cameras by depth, then by the order they were enabled (insertion sort: few cameras, no allocation).
    void Insert(bool targets, int from)
    {
        for (int i = 0; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            if (!c.isActiveAndEnabled || (c.targetTexture != null) != targets) continue;
            if (!targets && c.renderType != CameraRenderType.Base) continue;
            int at = _viewOrder.Count;
            while (at > from && (_viewOrder[at - 1].depth > c.depth || (_viewOrder[at - 1].depth == c.depth && _viewOrder[at - 1].EnableOrder > c.EnableOrder))) at--;
            _viewOrder.Insert(at, c);
        }
    }

    // The camera whose pass is kept this build (its receivers' box bounds where shadows can be seen), if any.
    Camera? _keptViewCamera;

    void BuildView(Camera cam, bool overlay, bool keepCulling)
    {
        var f = Frame;
        ref var view = ref f.Views.Add();
        var t = cam.transform;
        view.Camera = cam;
        view.Position = t.position;
        view.PixelRect = cam.pixelRect;
        cam.FillView(ref view, view.Position, t.rotation, in view.PixelRect, _planes);
        view.ClearFlags = cam.clearFlags;
        view.BackgroundColor = cam.clearFlags == CameraClearFlags.Skybox ? SkyColor : cam.backgroundColor;
        view.Target = cam.targetTexture;
        view.IsOverlay = overlay;
        view.Orthographic = cam.orthographic;
        view.Near = cam.nearClipPlane;
        view.Far = cam.farClipPlane;
        int stamp = keepCulling ? Stamp(ref _viewStamp, ref _viewStampMatrix, view.ViewProjection) : 0;

        int mask = cam.cullingMask;
        var camPos = view.Position;
        view.BatchStart = f.Batches.Count;
        view.TransparentStart = f.Transparent.Count;
        if (keepCulling)
        {
            _keptViewCamera = cam;
            RunPass(_viewPass, mask, stamp, camPos);
        }
        ClearBatchLookup();
        _pending.Clear();
        // Only the main camera's pass is kept; other cameras (overlays, cameras drawing into textures) walk the
        // entries every frame, unless no drawn entry is on a layer they see.
        if (!keepCulling && (mask & DrawnLayers) != 0)
        {
            ReadAllUnread();
            var entries = _entries.Items;
            for (int i = 0; i < _renderers.Count; i++)
            {
                ref var e = ref entries[i];
                if (!Takes(ref e, shadow: false, mask) || !GeometryUtility.TestPlanesAABB(_planes, e.Bounds)) continue;
                _drawn[i].DrawnBuild = BuildCount;
                DrawnJoins++;
                bool casts = e.ShadowMode != ShadowCastingMode.Off;
                for (int s = 0; s < e.SubMeshes; s++)
                {
                    var mat = MaterialOf(ref e, s, out bool transparent);
                    if (mat is null) continue;
                    AddDraw(e.Mesh!, s, mat, transparent, e.World, e.Bounds.center, camPos, casts, e.ReceiveShadows, e.SortingOrder);
                }
            }
        }

        for (int i = 0; i < _queuedMeshes.Count; i++)
        {
            ref var q = ref _queuedMeshes[i];
            if ((mask & (1 << q.Layer)) == 0 || !EngineObject.IsAlive(q.Mesh) || !EngineObject.IsAlive(q.Material)) continue;
            var b = Renderer.TransformBounds(q.Mesh.bounds, q.World);
            if (!GeometryUtility.TestPlanesAABB(_planes, b)) continue;
            AddDraw(q.Mesh, Math.Min(q.SubMesh, q.Mesh.subMeshCount - 1), q.Material, q.Material.isTransparent, q.World, b.center, camPos, true, true, 0);
        }

        view.OutlineStart = f.Outlines.Count;
        for (int i = 0; i < _outlines.Count; i++) AddOutline(_outlines[i], mask);
        view.OutlineCount = f.Outlines.Count - view.OutlineStart;

        ScatterInstances();
        view.BatchCount = f.Batches.Count - view.BatchStart;
        view.TransparentCount = f.Transparent.Count - view.TransparentStart;
        if (view.TransparentCount > 1)
            f.Transparent.AsSpan(view.TransparentStart, view.TransparentCount).Sort(_transparentOrder);

        view.TriangleStart = f.Triangles.Count;
        view.LineStart = f.Lines.Count;
        view.TextStart = f.Texts.Count;
        for (int i = 0; i < _sources.Count && _awakeSources > 0; i++)
        {
            if (!_sourceAwake[i]) continue;
            var s = _sources[i];
            if (s is ParticleSystem { isStopped: true })
            {
                _sourceAwake[i] = false;
                _awakeSources--;
                continue;
            }
            if ((mask & (1 << s.Layer)) == 0) continue;
            try { s.Emit(in view, f); }
            catch (Exception e) { Debug.LogException(e); }
        }
        if (!overlay && view.Target is null)
        {
            for (int i = 0; i < _debugLines.Count; i++) f.Lines.Add(_debugLines[i].Segment);
            for (int i = 0; i < _gizmoLines.Count; i++) f.Lines.Add(_gizmoLines[i].Segment);
            for (int i = 0; i < _debugTriangles.Count; i++)
            {
                ref var d = ref _debugTriangles[i];
                f.Triangles.Add(new ColoredVertex(d.A, d.Color));
                f.Triangles.Add(new ColoredVertex(d.B, d.Color));
                f.Triangles.Add(new ColoredVertex(d.C, d.Color));
            }
        }
        view.TriangleCount = f.Triangles.Count - view.TriangleStart;
        view.LineCount = f.Lines.Count - view.LineStart;
        view.TextCount = f.Texts.Count - view.TextStart;
        if (view.TextCount > 1) f.Texts.AsSpan(view.TextStart, view.TextCount).Sort(_textOrder);
    }

    void AddOutline(Outline o, int mask)
    {
        if (o.OutlineWidth <= 0f || o.OutlineColor.a <= 0f) return;
        var r = o.Target;
        if (r is null || !r.isActiveAndEnabled || (mask & (1 << r.gameObject.layer)) == 0) return;
        if (r.shadowCastingMode == ShadowCastingMode.ShadowsOnly) return;
        var mesh = r.DrawMesh;
        if (mesh is null || mesh.vertexCount == 0 || !GeometryUtility.TestPlanesAABB(_planes, r.bounds)) return;
        var world = r.transform.localToWorldMatrix;
        for (int s = 0; s < Math.Max(1, mesh.subMeshCount); s++)
        {
            ref var d = ref Frame.Outlines.Add();
            d.Mesh = mesh;
            d.SubMesh = s;
            d.World = world;
            d.Color = o.OutlineColor;
            d.Width = o.OutlineWidth;
        }
    }

    /// <summary>The colour cameras that clear to the sky fill with: the sky material's main colour, else a light blue.</summary>
    public Color SkyColor => EngineObject.IsAlive(Skybox) ? Skybox.color : new Color(0.53f, 0.72f, 0.88f, 1f);

    // A draw of a camera that is not kept: transparent ones straight into the frame, opaque ones into the frame's batches.
    void AddDraw(Mesh mesh, int sub, Material mat, bool transparent, in Matrix4x4 world, Vector3 center, Vector3 camPos, bool casts, bool receives, int sortingOrder)
    {
        var f = Frame;
        if (transparent)
        {
            ref var d = ref f.Transparent.Add();
            d.Mesh = mesh; d.SubMesh = sub; d.Material = mat; d.World = world;
            d.Distance = Vector3.DistanceSquared(center, camPos);
            d.SortingOrder = sortingOrder;
            return;
        }
        ref var p = ref _pending.Add();
        p.Batch = JoinBatch(mesh, sub, mat, casts, receives);
        p.World = world;
    }

    // The frame's batch of this view a draw joins (a new one when none matches), its instance counted.
    int JoinBatch(Mesh mesh, int sub, Material mat, bool casts, bool receives)
    {
        var batches = Frame.Batches;
        var key = new BatchKey(mesh, sub, mat, casts);
        int batch = _lastBatch;
        if (batch >= 0 && key.Equals(_lastKey)) { }
        else if (!_batchLookup.TryGetValue(key, out batch))
        {
            batch = batches.Count;
            ref var nb = ref batches.Add();
            nb.Mesh = mesh; nb.SubMesh = sub; nb.Material = mat; nb.CastShadows = casts; nb.ReceiveShadows = receives;
            _batchLookup[key] = batch;
        }
        _lastKey = key;
        _lastBatch = batch;
        batches[batch].InstanceCount++;
        return batch;
    }

    void ClearBatchLookup()
    {
        _batchLookup.Clear();
        _lastBatch = -1;
        _lastKey = default;
    }

    // Lays the pending instances of this view's new batches out contiguously: offsets by prefix sum, then one
    // scatter pass.
    void ScatterInstances()
    {
        var batches = Frame.Batches;
        var instances = Frame.Instances;
        int firstBatch = batches.Count - _batchLookup.Count;
        int offset = instances.Count;
        for (int b = firstBatch; b < batches.Count; b++)
        {
            ref var batch = ref batches[b];
            batch.InstanceStart = offset;
            offset += batch.InstanceCount;
            batch.InstanceCount = 0;
        }
        instances.SetCountUncleared(offset); // every slot is written by the scatter below
        var items = instances.Items;
        var all = batches.Items;
        for (int i = 0; i < _pending.Count; i++)
        {
            ref var p = ref _pending[i];
            ref var batch = ref all[p.Batch];
            items[batch.InstanceStart + batch.InstanceCount++] = p.World;
        }
    }

    protected internal override void Shutdown()
    {
        _queuedMeshes.Clear();
        _debugLines.Clear();
        _gizmoLines.Clear();
        _debugTriangles.Clear();
    }

    // ---- Types ----------------------------------------------------------------------------------

    readonly struct BatchKey(Mesh mesh, int sub, Material material, bool casts) : IEquatable<BatchKey>
    {
        readonly Mesh _mesh = mesh;
        readonly Material _material = material;
        readonly int _sub = sub;
        readonly bool _casts = casts;

        public bool Equals(BatchKey o) => ReferenceEquals(_mesh, o._mesh) && ReferenceEquals(_material, o._material) && _sub == o._sub && _casts == o._casts;
        public override bool Equals(object? obj) => obj is BatchKey k && Equals(k);
        public override int GetHashCode() => HashCode.Combine(_mesh.GetInstanceID(), _material.GetInstanceID(), _sub, _casts);
    }

    struct PendingInstance { public int Batch; public Matrix4x4 World; }

    struct QueuedMesh : ITimed { public Mesh Mesh; public int SubMesh; public Matrix4x4 World; public Material Material; public int Layer; public double Expires; public readonly double ExpiresAt => Expires; }

    interface ITimed { double ExpiresAt { get; } }

    struct TimedLine : ITimed { public LineSegment Segment; public double Expires; public readonly double ExpiresAt => Expires; }

    struct TimedTriangle : ITimed { public Vector3 A, B, C; public Color32 Color; public double Expires; public readonly double ExpiresAt => Expires; }

    // Cached delegates: sorting with a comparer object would allocate a delegate on every call.
    static readonly Comparison<MeshDraw> _transparentOrder = static (a, b) =>
    {
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        int qa = a.Material.renderQueue, qb = b.Material.renderQueue;
        if (qa != qb) return qa.CompareTo(qb);
        return b.Distance.CompareTo(a.Distance);
    };

    static readonly Comparison<TextDraw> _textOrder = static (a, b) => b.Depth.CompareTo(a.Depth);
}
