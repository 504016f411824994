namespace Trazul.Engine.Rendering;

/// <summary>
/// Draws the world as seen from its object: the view looks along the object's +Z with +Y up and +X to the right
/// (left-handed). Screen points are pixels from the bottom left with z the distance along the view;
/// viewport points are 0..1 over the camera's <see cref="rect"/>.
/// <see cref="worldToCameraMatrix"/> maps world to view space (+Z forward); <see cref="projectionMatrix"/> maps view
/// space to clip space with depth −1 at the near plane and +1 at the far plane. Both are row-vector matrices.
/// </summary>
[MemberOf<RenderSystem>]
public sealed class Camera : Behaviour
{
    /// <summary>The tag that marks the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    [SerializeField] float _fieldOfView = 60f;
    [SerializeField] float _nearClipPlane = 0.3f;
    [SerializeField] float _farClipPlane = 1000f;
    [SerializeField] CameraClearFlags _clearFlags = CameraClearFlags.Skybox;
    [SerializeField] Color _backgroundColor = new(0.19f, 0.30f, 0.47f, 0f);
    [SerializeField] float _depth;
    [SerializeField] int _cullingMask = -1;
    [SerializeField] bool _orthographic;
    [SerializeField] float _orthographicSize = 5f;
    [SerializeField] Rect _rect = new(0f, 0f, 1f, 1f);
    [SerializeField] CameraRenderType _renderType = CameraRenderType.Base;
    [SerializeField] List<Camera> _cameraStack = new();
    [SerializeField] float _aspectOverride = -1f;
    [SerializeField] Texture2D? _targetTexture;

    [NonSerialized] internal int EnableOrder;

    /// <summary>Vertical field of view in degrees (clamped to 0.00001..179).</summary>
    public float fieldOfView { get => _fieldOfView; set => _fieldOfView = Math.Clamp(value, 1e-5f, 179f); }
    public float nearClipPlane { get => _nearClipPlane; set => _nearClipPlane = value; }
    public float farClipPlane { get => _farClipPlane; set => _farClipPlane = value; }
    public CameraClearFlags clearFlags { get => _clearFlags; set => _clearFlags = value; }
    /// <summary>The clear colour for <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color backgroundColor { get => _backgroundColor; set => _backgroundColor = value; }
    /// <summary>Base cameras draw in increasing depth; later ones draw over earlier ones.</summary>
    public float depth { get => _depth; set => _depth = value; }
    /// <summary>Layers drawn (bit n = layer n).</summary>
    public int cullingMask { get => _cullingMask; set => _cullingMask = value; }
    public bool orthographic { get => _orthographic; set => _orthographic = value; }
    /// <summary>Half the view height in world units when orthographic.</summary>
    public float orthographicSize { get => _orthographicSize; set => _orthographicSize = value; }
    /// <summary>The viewport, normalised (0..1) from the bottom left of the screen.</summary>
    public Rect rect { get => _rect; set => _rect = value; }
    /// <summary>Base or overlay; overlays draw only from a base camera's <see cref="cameraStack"/>.</summary>
    public CameraRenderType renderType { get => _renderType; set => _renderType = value; }
    /// <summary>Overlay cameras drawn over this base camera, in order (depth cleared before each).</summary>
    public List<Camera> cameraStack => _cameraStack;

    /// <summary>
    /// The render target this camera draws into instead of the screen (null: the screen). A camera with a target
    /// draws before every screen camera, over the whole target (its viewport counts in the target's pixels), with
    /// no debug geometry; its stack is ignored. Only a texture from <see cref="Texture2D.CreateRenderTarget"/> is taken.
    /// </summary>
    public Texture2D? targetTexture
    {
        get => IsAlive(_targetTexture) ? _targetTexture : null;
        set
        {
            if (value is not null && !value.isRenderTarget)
                throw new ArgumentException("A camera draws only into a texture made by Texture2D.CreateRenderTarget", nameof(value));
            _targetTexture = value;
        }
    }

    /// <summary>Width over height: set to override, else follows the viewport.</summary>
    public float aspect
    {
        get => _aspectOverride > 0f ? _aspectOverride : pixelHeight > 0 ? (float)pixelWidth / pixelHeight : 1f;
        set => _aspectOverride = value;
    }

    /// <summary>Makes <see cref="aspect"/> follow the viewport again.</summary>
    public void ResetAspect() => _aspectOverride = -1f;

    /// <summary>The viewport in pixels from the bottom left (of the screen, or of <see cref="targetTexture"/>).</summary>
    public Rect pixelRect
    {
        get
        {
            var target = targetTexture;
            float w = target != null ? target.width : Screen.width, h = target != null ? target.height : Screen.height;
            var r = _rect;
            float x0 = Math.Clamp(r.xMin, 0f, 1f), y0 = Math.Clamp(r.yMin, 0f, 1f);
            float x1 = Math.Clamp(r.xMax, 0f, 1f), y1 = Math.Clamp(r.yMax, 0f, 1f);
            return Rect.MinMaxRect(x0 * w, y0 * h, x1 * w, y1 * h);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera; null when there is none.</summary>
    public static Camera? main => EngineRuntime.Current.GetSystem<RenderSystem>().MainCamera;

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static Camera[] allCameras => EngineRuntime.Current.GetSystem<RenderSystem>().CamerasArray();

    /// <summary>The number of enabled cameras.</summary>
    public static int allCamerasCount => EngineRuntime.Current.GetSystem<RenderSystem>().Cameras.Count;

    // ---- Matrices -------------------------------------------------------------------------------

    /// <summary>World to view space (+Z forward), from the object's position and rotation (scale ignored).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            return Matrices.InverseTRS(t.position, t.rotation, Vector3.One);
        }
    }

    /// <summary>View to world space.</summary>
    public Matrix4x4 cameraToWorldMatrix
    {
        get
        {
            var t = transform;
            return Matrices.TRS(t.position, t.rotation, Vector3.One);
        }
    }

    /// <summary>View to clip space (depth −1..1, w = view depth for perspective).</summary>
    public Matrix4x4 projectionMatrix => _orthographic
        ? Orthographic(_orthographicSize, aspect, _nearClipPlane, _farClipPlane)
        : Perspective(_fieldOfView, aspect, _nearClipPlane, _farClipPlane);

    /// <summary>A left-handed perspective projection (row-vector) with depth −1 at <paramref name="near"/> and +1 at <paramref name="far"/>.</summary>
    public static Matrix4x4 Perspective(float fovDegrees, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDegrees * Mathf.Deg2Rad * 0.5f);
        float range = far - near;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / range, 1,
            0, 0, -2f * far * near / range, 0);
    }

    /// <summary>A left-handed orthographic projection (row-vector): half height <paramref name="size"/>, depth −1..1 between the planes.</summary>
    public static Matrix4x4 Orthographic(float size, float aspect, float near, float far)
    {
        float range = far - near;
        return new Matrix4x4(
            1f / (size * aspect), 0, 0, 0,
            0, 1f / size, 0, 0,
            0, 0, 2f / range, 0,
            0, 0, -(far + near) / range, 1);
    }

    // ---- The view a build draws with -----------------------------------------------------------

    // What the last build's view was made from, bit for bit, and what it made: a resting camera's view is the same.
    struct ViewInputs { public Vector3 Position; public Quaternion Rotation; public Rect PixelRect; public float Fov, Near, Far, Size, AspectOverride; public int Orthographic; }
    [NonSerialized] ViewInputs _viewFrom;
    [NonSerialized] bool _viewKept;
    [NonSerialized] Matrix4x4 _keptView, _keptProjection, _keptViewProjection;
    [NonSerialized] Vector3 _keptForward, _keptRight, _keptUp;
    [NonSerialized] Plane[]? _keptPlanes;

    /// <summary>
    /// Fills a build's view from this camera posed at <paramref name="position"/> and <paramref name="rotation"/> over
    /// <paramref name="pixelRect"/> (its current <see cref="pixelRect"/>), and its frustum planes into
    /// <paramref name="planes"/>: what <see cref="worldToCameraMatrix"/>, <see cref="projectionMatrix"/> and the frustum
    /// give, made again only when the pose, the lens or the viewport changed.
    /// </summary>
    internal void FillView(ref CameraView view, Vector3 position, Quaternion rotation, in Rect pixelRect, Plane[] planes)
    {
        var from = new ViewInputs
        {
            Position = position, Rotation = rotation, PixelRect = pixelRect, Fov = _fieldOfView, Near = _nearClipPlane, Far = _farClipPlane,
            Size = _orthographicSize, AspectOverride = _aspectOverride, Orthographic = _orthographic ? 1 : 0,
        };
        if (!_viewKept || !RenderSystem.SameBits(in from, in _viewFrom))
        {
            _keptView = Matrices.InverseTRS(position, rotation, Vector3.One);
            _keptProjection = projectionMatrix;
            _keptViewProjection = _keptView * _keptProjection;
            _keptForward = Vector3.Transform(Vector3.UnitZ, rotation);
            _keptRight = Vector3.Transform(Vector3.UnitX, rotation);
            _keptUp = Vector3.Transform(Vector3.UnitY, rotation);
            _keptPlanes ??= new Plane[6];
            GeometryUtility.CalculateFrustumPlanes(_keptViewProjection, _keptPlanes);
            _viewFrom = from;
            _viewKept = true;
        }
        view.View = _keptView;
        view.Projection = _keptProjection;
        view.ViewProjection = _keptViewProjection;
        view.Forward = _keptForward;
        view.Right = _keptRight;
        view.Up = _keptUp;
        _keptPlanes!.AsSpan().CopyTo(planes);
    }

    // ---- Points ---------------------------------------------------------------------------------

    /// <summary>A world point to the viewport: x, y in 0..1 over the viewport, z the distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 position)
    {
        var v = Vector3.Transform(position, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(v, 1f), projectionMatrix);
        float w = clip.W;
        if (MathF.Abs(w) < 1e-8f) w = 1e-8f;
        return new Vector3((clip.X / w + 1f) * 0.5f, (clip.Y / w + 1f) * 0.5f, v.Z);
    }

    /// <summary>A world point to screen pixels from the bottom left; z is the distance in front of the camera (negative behind).</summary>
    public Vector3 WorldToScreenPoint(Vector3 position)
    {
        var vp = WorldToViewportPoint(position);
        var r = pixelRect;
        return new Vector3(r.x + vp.X * r.width, r.y + vp.Y * r.height, vp.Z);
    }

    /// <summary>A viewport point (z = distance in front of the camera) to world space.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 position)
    {
        float ndcX = position.X * 2f - 1f, ndcY = position.Y * 2f - 1f;
        float z = position.Z;
        Vector3 view;
        if (_orthographic)
            view = new Vector3(ndcX * _orthographicSize * aspect, ndcY * _orthographicSize, z);
        else
        {
            float tan = MathF.Tan(_fieldOfView * Mathf.Deg2Rad * 0.5f);
            view = new Vector3(ndcX * z * tan * aspect, ndcY * z * tan, z);
        }
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    /// <summary>A screen point (pixels from the bottom left, z = distance in front of the camera) to world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 position) => ViewportToWorldPoint(ScreenToViewportPoint(position));

    /// <summary>Screen pixels to viewport coordinates (z kept).</summary>
    public Vector3 ScreenToViewportPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.width > 0 ? (position.X - r.x) / r.width : 0f, r.height > 0 ? (position.Y - r.y) / r.height : 0f, position.Z);
    }

    /// <summary>Viewport coordinates to screen pixels (z kept).</summary>
    public Vector3 ViewportToScreenPoint(Vector3 position)
    {
        var r = pixelRect;
        return new Vector3(r.x + position.X * r.width, r.y + position.Y * r.height, position.Z);
    }

    /// <summary>The ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 position)
    {
        var near = ViewportToWorldPoint(new Vector3(position.X, position.Y, _nearClipPlane));
        if (_orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(position.X, position.Y, _farClipPlane));
        return new Ray(near, far - near);
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector3 position) => ViewportPointToRay(ScreenToViewportPoint(position));

    /// <summary>The ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 position) => ScreenPointToRay(new Vector3(position, 0f));
}
