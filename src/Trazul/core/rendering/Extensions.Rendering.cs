using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Rendering;

public static partial class Extensions
{
    static readonly Plane[] _sFrustumPlanes = new Plane[6];
    static readonly List<MeshFilter> _sMeshFilters = new();
    static readonly List<MeshRenderer> _sMeshRenderers = new();
    static readonly List<SkinnedMeshRenderer> _sSkinnedRenderers = new();

    /// <summary>Whether the point is in front of the camera and strictly inside the viewport less a border on each side.</summary>
    public static bool IsPointInFrustrum(this Camera camera, Vector3 point, float normBorder)
    {
        var v = camera.WorldToViewportPoint(point);
        return v.Z > 0f && normBorder < v.X && v.X < 1f - normBorder && normBorder < v.Y && v.Y < 1f - normBorder;
    }

    /// <summary>Whether the point is in front of the camera and strictly inside the viewport grown by a padding on each side.</summary>
    public static bool IsInView(this Camera camera, Vector3 worldPoint, float normPadding)
    {
        var v = camera.WorldToViewportPoint(worldPoint);
        return v.Z > 0f && -normPadding < v.X && v.X < 1f + normPadding && -normPadding < v.Y && v.Y < 1f + normPadding;
    }

    /// <summary>Whether the point is in front of the camera and its screen position lies on the screen, edges included; false without a camera.</summary>
    public static bool IsOnScreen(this Vector3 worldPos, Camera? camera)
    {
        if (!camera) return false;
        var s = camera!.WorldToScreenPoint(worldPos);
        // Behind the camera the projection mirrors the point onto the screen; it is not visible there.
        return s.Z > 0f && s.X >= 0f && s.X <= Screen.width && s.Y >= 0f && s.Y <= Screen.height;
    }

    /// <summary>Whether the box is inside or crosses the camera's frustum. Uses shared scratch planes: main thread only.</summary>
    public static bool AreBoundsInView(this Camera camera, Bounds bounds)
    {
        GeometryUtility.CalculateFrustumPlanes(camera.worldToCameraMatrix * camera.projectionMatrix, _sFrustumPlanes);
        return GeometryUtility.TestPlanesAABB(_sFrustumPlanes, bounds);
    }

    /// <summary>The screen-space box around the screen points of the bounds' centre and eight corners.</summary>
    public static Bounds WorldToScreenBounds(this Camera camera, Bounds bounds)
    {
        var result = new Bounds(camera.WorldToScreenPoint(bounds.center), Vector3.Zero);
        Vector3 c = bounds.center, e = bounds.extents;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3(c.X + ((i & 1) == 0 ? e.X : -e.X), c.Y + ((i & 2) == 0 ? e.Y : -e.Y), c.Z + ((i & 4) == 0 ? e.Z : -e.Z));
            result.Encapsulate(camera.WorldToScreenPoint(corner));
        }
        return result;
    }

    /// <summary>
    /// The box in targ's local space around the meshes on targ and its active descendants; it always holds the local origin.
    /// </summary>
    public static Bounds GetLocalMeshBounds(this GameObject targ)
    {
        var box = new Bounds(Vector3.Zero, Vector3.Zero);
        var toLocal = targ.transform.worldToLocalMatrix;
        _sMeshFilters.Clear();
        targ.GetComponentsInChildren(false, _sMeshFilters);
        for (int i = _sMeshFilters.Count - 1; i >= 0; i--)
        {
            var filter = _sMeshFilters[i];
            var mesh = filter.sharedMesh;
            if (mesh == null) continue;
            // Row vectors: the filter's local-to-world first, then targ's world-to-local.
            box.Encapsulate(MathHelper.TransformBounds(filter.transform.localToWorldMatrix * toLocal, mesh.bounds));
        }
        _sMeshFilters.Clear();
        return box;
    }

    /// <summary>
    /// Queues targ's meshes for drawing this frame as if targ stood at <paramref name="matrix"/>. The layer is each
    /// renderer's own when −1. Sub-meshes without a material are skipped. The engine draws them for every camera.
    /// </summary>
    public static void Draw(this GameObject targ, Matrix4x4 matrix, Camera? camera, int layer)
    {
        if (!targ) throw new ArgumentNullException(nameof(targ));
        var toLocal = targ.transform.worldToLocalMatrix;
        _sMeshRenderers.Clear();
        targ.GetComponentsInChildren(false, _sMeshRenderers);
        for (int i = _sMeshRenderers.Count - 1; i >= 0; i--)
        {
            var r = _sMeshRenderers[i];
            var filter = r.GetComponent<MeshFilter>();
            var mesh = filter != null ? filter.sharedMesh : null;
            if (mesh == null) continue;
            DrawSubMeshes(mesh, r, r.transform.localToWorldMatrix * toLocal * matrix, layer == -1 ? r.gameObject.layer : layer);
        }
        _sMeshRenderers.Clear();
        _sSkinnedRenderers.Clear();
        targ.GetComponentsInChildren(false, _sSkinnedRenderers);
        for (int i = _sSkinnedRenderers.Count - 1; i >= 0; i--)
        {
            var r = _sSkinnedRenderers[i];
            var mesh = r.sharedMesh;
            if (mesh == null) continue;
            DrawSubMeshes(mesh, r, r.transform.localToWorldMatrix * toLocal * matrix, r.gameObject.layer);
        }
        _sSkinnedRenderers.Clear();
    }

    static void DrawSubMeshes(Mesh mesh, Renderer renderer, Matrix4x4 m, int layer)
    {
        var materials = renderer.sharedMaterials;
        for (int s = mesh.subMeshCount - 1; s >= 0; s--)
        {
            var material = s < materials.Length ? materials[s] : null;
            if (material == null) continue;
            Graphics.DrawMesh(mesh, m, material, layer, s);
        }
    }

    public static void Draw(this GameObject targ, Transform transform, Camera? camera, int layer) => Draw(targ, transform.localToWorldMatrix, camera, layer);

    public static void Draw(this GameObject targ, Vector3 position, Quaternion rotation, Vector3 scale, Camera? camera, int layer) =>
        Draw(targ, Matrices.TRS(position, rotation, scale), camera, layer);
}
