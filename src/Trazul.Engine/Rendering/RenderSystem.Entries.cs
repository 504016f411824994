namespace Trazul.Engine.Rendering;

public sealed partial class RenderSystem
{
    // ---- What each renderer's world data was when last read ----------------------------------------
    //
    // The camera pass and the shadow pass walk every listed renderer each frame. Most of an island stands still, so
    // what they read of a renderer (its world matrix, its world box, how many sub-meshes it draws) is kept here, in
    // the renderers' order, and read again only when the transform's world pose, the renderer (materials, shadow
    // mode, bounds) or its mesh changed. The culling result is kept with it while the pass's planes stay the same,
    // and the batch its first sub-mesh joined is tried before the batch lookup.

    readonly RefList<RendererEntry> _entries = new(1024);

    /// <summary>Counts frame builds; a renderer drawn in the last one is visible.</summary>
    internal int BuildCount { get; private set; }

    // A stamp per pass that changes whenever the pass's planes change; 0 for a pass whose culling is not kept.
    int _viewStamp, _shadowStamp;
    Matrix4x4 _viewStampMatrix, _shadowStampMatrix;

    struct RendererEntry
    {
        public Renderer Renderer;
        // Set by the frame's first walk: the renderer is enabled and has a mesh with vertices.
        public bool Drawable;
        public int LayerBit;
        public ShadowCastingMode ShadowMode;
        public bool ReceiveShadows;
        public int SortingOrder;
        public Mesh Mesh;
        // The first sub-mesh's material and whether it is transparent (read again when the material changed).
        public Material? Material;
        public int MaterialVersion;
        public bool Transparent;
        public Transform? Transform;
        public bool Fresh;
        public int TransformVersion, RendererVersion, MeshVersion;
        public int SubMeshes;
        public Matrix4x4 World;
        public Bounds Bounds;
        public int ViewStamp, ShadowStamp;
        public bool InView, InShadow;
        public int ViewBatch, ShadowBatch;
        public int DrawnBuild;
    }

    /// <summary>True when the renderer in that slot was drawn by a camera in the last build.</summary>
    internal bool WasDrawn(int slot) => (uint)slot < (uint)_renderers.Count && _entries.Items[slot].DrawnBuild == BuildCount;

    // The frame's one walk over the renderers themselves; the camera and shadow passes read only the entries.
    void ReadRenderers()
    {
        var items = _entries.Items;
        for (int i = 0; i < _renderers.Count; i++)
        {
            ref var e = ref items[i];
            var r = e.Renderer;
            e.Drawable = false;
            if (!r.enabled) continue;
            var mesh = r.DrawMesh;
            if (mesh is null) continue;
            var t = e.Transform;
            bool fresh = e.Fresh && ReferenceEquals(mesh, e.Mesh) && mesh.version == e.MeshVersion;
            // A kept entry had vertices, and an unchanged mesh keeps them: its vertex array is not read again.
            if (!fresh && mesh.vertexCount == 0) continue;
            e.Drawable = true;
            e.LayerBit = 1 << r.gameObject.layer;
            e.ShadowMode = r.shadowCastingMode;
            e.ReceiveShadows = r.receiveShadows;
            e.SortingOrder = r.sortingOrder;
            var mat = r.MaterialFor(0);
            if (mat is null) e.Material = null;
            else if (!ReferenceEquals(mat, e.Material) || mat.version != e.MaterialVersion)
            {
                e.Material = mat;
                e.MaterialVersion = mat.version;
                e.Transparent = mat.isTransparent;
            }
            if (fresh && t!.WorldVersion == e.TransformVersion && r.Version == e.RendererVersion) continue;
            t = r.transform;
            e.Transform = t;
            e.Mesh = mesh;
            e.TransformVersion = t.WorldVersion;
            e.RendererVersion = r.Version;
            e.MeshVersion = mesh.version;
            e.World = t.localToWorldMatrix;
            e.Bounds = Renderer.TransformBounds(r.localBounds, e.World);
            e.SubMeshes = Math.Max(1, Math.Min(mesh.subMeshCount, Math.Max(1, r.MaterialCount)));
            e.ViewStamp = e.ShadowStamp = 0;
            e.ViewBatch = e.ShadowBatch = -1;
            e.Fresh = true;
        }
    }

    /// <summary>The material of an entry's sub-mesh and whether it is transparent; null when none.</summary>
    static Material? MaterialOf(ref RendererEntry e, int sub, out bool transparent)
    {
        if (sub == 0) { transparent = e.Transparent; return e.Material; }
        var m = e.Renderer.MaterialFor(sub);
        transparent = m is not null && m.isTransparent;
        return m;
    }

    /// <summary>The stamp of a pass culled against <paramref name="viewProjection"/>: the last one while it is unchanged.</summary>
    static int Stamp(ref int stamp, ref Matrix4x4 last, in Matrix4x4 viewProjection)
    {
        if (stamp != 0 && viewProjection.Equals(last)) return stamp;
        last = viewProjection;
        if (++stamp == 0) stamp = 1;
        return stamp;
    }

    static bool InPlanes(Plane[] planes, in Bounds bounds, int stamp, ref int entryStamp, ref bool result)
    {
        if (stamp == 0) return GeometryUtility.TestPlanesAABB(planes, bounds);
        if (entryStamp == stamp) return result;
        result = GeometryUtility.TestPlanesAABB(planes, bounds);
        entryStamp = stamp;
        return result;
    }
}
