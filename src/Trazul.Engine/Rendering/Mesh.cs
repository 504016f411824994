namespace Trazul.Engine.Rendering;

/// <summary>
/// Triangle geometry: positions, normals, colours, texture coordinates and one index list per sub-mesh (32-bit indices).
/// Front faces are clockwise seen from the front (the face normal is cross(b − a, c − a)), matching the left-handed world.
/// Getters return copies; <see cref="version"/> changes on every edit, so back ends re-upload only what changed.
/// </summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector3[] _normals = [];
    Color32[] _colors = [];
    Vector2[] _uv = [];
    int[][] _subMeshes = [[]];
    Bounds _bounds;

    /// <summary>Creates an empty mesh.</summary>
    public Mesh()
    {
        name = "Mesh";
        Assets.AssetRegistry.Loaded.Add(this);
    }

    internal override long RuntimeMemorySize
    {
        get
        {
            long bytes = _vertices.Length * 12L + _normals.Length * 12L + _colors.Length * 4L + _uv.Length * 8L;
            foreach (var sub in _subMeshes) bytes += sub.Length * 4L;
            return bytes;
        }
    }

    /// <summary>Increases on every change of the geometry.</summary>
    public int version { get; private set; } = 1;

    /// <summary>True while the geometry can be read back (always, for this engine).</summary>
    public bool isReadable => true;

    /// <summary>The number of vertices.</summary>
    public int vertexCount => _vertices.Length;

    /// <summary>The positions (a copy). Setting keeps normals, colours and uv only when their length still matches.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set => SetVertexArray(value ?? throw new ArgumentNullException(nameof(value)));
    }

    /// <summary>The per-vertex normals (a copy; empty when none were set or computed).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])_normals.Clone();
        set { _normals = CheckLength(value, "normals"); Touch(); }
    }

    /// <summary>The per-vertex colours (a copy; empty when none were set).</summary>
    public Color[] colors
    {
        get { var c = new Color[_colors.Length]; for (int i = 0; i < c.Length; i++) c[i] = _colors[i]; return c; }
        set
        {
            var v = value ?? [];
            var c = new Color32[v.Length];
            for (int i = 0; i < c.Length; i++) c[i] = v[i];
            _colors = CheckLength(c, "colors");
            Touch();
        }
    }

    /// <summary>The per-vertex colours as bytes (a copy).</summary>
    public Color32[] colors32
    {
        get => (Color32[])_colors.Clone();
        set { _colors = CheckLength((Color32[])(value ?? []).Clone(), "colors"); Touch(); }
    }

    /// <summary>The first texture coordinates (a copy).</summary>
    public Vector2[] uv
    {
        get => (Vector2[])_uv.Clone();
        set { _uv = CheckLength((Vector2[])(value ?? []).Clone(), "uv"); Touch(); }
    }

    /// <summary>All triangles of all sub-meshes, concatenated (a copy). Setting makes a single sub-mesh.</summary>
    public int[] triangles
    {
        get
        {
            int n = 0;
            foreach (var s in _subMeshes) n += s.Length;
            var all = new int[n];
            int at = 0;
            foreach (var s in _subMeshes) { s.CopyTo(all, at); at += s.Length; }
            return all;
        }
        set
        {
            if (!ValidIndices(value)) return;
            _subMeshes = [(int[])value.Clone()];
            RecalculateBounds();
            Touch();
        }
    }

    /// <summary>The number of sub-meshes (at least 1); growing adds empty ones, shrinking drops the last ones.</summary>
    public int subMeshCount
    {
        get => _subMeshes.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == _subMeshes.Length) return;
            var grown = new int[n][];
            for (int i = 0; i < n; i++) grown[i] = i < _subMeshes.Length ? _subMeshes[i] : [];
            _subMeshes = grown;
            Touch();
        }
    }

    /// <summary>The local bounding box of the vertices; kept up to date when vertices or triangles are set.</summary>
    public Bounds bounds { get => _bounds; set { _bounds = value; Touch(); } }

    /// <summary>Replaces the positions.</summary>
    public void SetVertices(List<Vector3> inVertices) => SetVertexArray((inVertices ?? throw new ArgumentNullException(nameof(inVertices))).ToArray());

    /// <summary>Replaces the positions.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> inVertices) => SetVertexArray(inVertices.ToArray());

    /// <summary>Replaces the normals.</summary>
    public void SetNormals(List<Vector3> inNormals) => normals = inNormals.ToArray();

    /// <summary>Replaces the colours.</summary>
    public void SetColors(List<Color> inColors) => colors = inColors.ToArray();

    /// <summary>Replaces the colours.</summary>
    public void SetColors(List<Color32> inColors) => colors32 = inColors.ToArray();

    /// <summary>Replaces texture coordinates of a channel (only channel 0 is kept; others are ignored with a warning).</summary>
    public void SetUVs(int channel, List<Vector2> uvs)
    {
        if (channel != 0) { Debug.LogWarning("Mesh keeps only texture channel 0"); return; }
        uv = uvs.ToArray();
    }

    /// <summary>Replaces the triangles of one sub-mesh; indices out of range are rejected with a logged error.</summary>
    public void SetTriangles(int[] inTriangles, int submesh, bool calculateBounds = true)
    {
        if ((uint)submesh >= (uint)_subMeshes.Length) { Debug.LogError($"Mesh has no sub-mesh {submesh}"); return; }
        if (!ValidIndices(inTriangles)) return;
        _subMeshes[submesh] = (int[])inTriangles.Clone();
        if (calculateBounds) RecalculateBounds();
        Touch();
    }

    /// <summary>Replaces the triangles of one sub-mesh.</summary>
    public void SetTriangles(List<int> inTriangles, int submesh, bool calculateBounds = true) => SetTriangles(inTriangles.ToArray(), submesh, calculateBounds);

    /// <summary>Replaces the indices of one sub-mesh (triangles only).</summary>
    public void SetIndices(int[] indices, int submesh) => SetTriangles(indices, submesh);

    /// <summary>The triangles of one sub-mesh (a copy).</summary>
    public int[] GetTriangles(int submesh) => (int[])_subMeshes[submesh].Clone();

    /// <summary>The indices of one sub-mesh (a copy).</summary>
    public int[] GetIndices(int submesh) => GetTriangles(submesh);

    /// <summary>The number of indices of one sub-mesh.</summary>
    public int GetIndexCount(int submesh) => _subMeshes[submesh].Length;

    /// <summary>Removes all geometry.</summary>
    public void Clear(bool keepVertexLayout = true)
    {
        _vertices = []; _normals = []; _colors = []; _uv = [];
        _subMeshes = [[]];
        _bounds = default;
        Touch();
    }

    /// <summary>Sets <see cref="bounds"/> to the box around every vertex (an empty mesh gets a zero box).</summary>
    public void RecalculateBounds()
    {
        Touch();
        if (_vertices.Length == 0) { _bounds = default; return; }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Length; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Computes smooth normals from the triangles (area-weighted; vertices that share a position but not an index stay separate, so hard edges stay hard).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[_vertices.Length];
        foreach (var tris in _subMeshes)
            for (int t = 0; t + 2 < tris.Length; t += 3)
            {
                int a = tris[t], b = tris[t + 1], c = tris[t + 2];
                var face = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                n[a] += face; n[b] += face; n[c] += face;
            }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        _normals = n;
        Touch();
    }

    /// <summary>Kept for familiarity; this engine always keeps the data readable and uploads on change.</summary>
    public void MarkDynamic() { }

    /// <summary>Kept for familiarity: the back end uploads at the next draw after any change.</summary>
    public void UploadMeshData(bool markNoLongerReadable) { }

    // ---- Engine access without copies ---------------------------------------------------------

    internal ReadOnlySpan<Vector3> VertexSpan => _vertices;
    internal ReadOnlySpan<Vector3> NormalSpan => _normals;
    internal ReadOnlySpan<Color32> ColorSpan => _colors;
    internal ReadOnlySpan<Vector2> UvSpan => _uv;
    internal ReadOnlySpan<int> IndexSpan(int submesh) => _subMeshes[submesh];

    /// <summary>Raw read access for back ends (no copy); do not keep the spans across frames.</summary>
    public void GetRawData(out ReadOnlySpan<Vector3> positions, out ReadOnlySpan<Vector3> normals, out ReadOnlySpan<Color32> colors, out ReadOnlySpan<Vector2> uvs)
    {
        positions = _vertices; normals = _normals; colors = _colors; uvs = _uv;
    }

    /// <summary>Raw read access to one sub-mesh's indices for back ends (no copy).</summary>
    public ReadOnlySpan<int> GetRawIndices(int submesh) => _subMeshes[submesh];

    /// <summary>A new mesh with the same geometry (a deep copy).</summary>
    public Mesh Copy()
    {
        var m = new Mesh { name = name };
        m._vertices = (Vector3[])_vertices.Clone();
        m._normals = (Vector3[])_normals.Clone();
        m._colors = (Color32[])_colors.Clone();
        m._uv = (Vector2[])_uv.Clone();
        m._subMeshes = new int[_subMeshes.Length][];
        for (int i = 0; i < _subMeshes.Length; i++) m._subMeshes[i] = (int[])_subMeshes[i].Clone();
        m._bounds = _bounds;
        return m;
    }

    // Builders fill arrays they own; no copies needed.
    internal void SetRaw(Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices)
    {
        _vertices = positions; _normals = normals; _uv = uvs; _colors = [];
        _subMeshes = [indices];
        RecalculateBounds();
        Touch();
    }

    void SetVertexArray(Vector3[] v)
    {
        _vertices = (Vector3[])v.Clone();
        if (_normals.Length != v.Length) _normals = [];
        if (_colors.Length != v.Length) _colors = [];
        if (_uv.Length != v.Length) _uv = [];
        RecalculateBounds();
        Touch();
    }

    T[] CheckLength<T>(T[]? data, string what)
    {
        data ??= [];
        if (data.Length != 0 && data.Length != _vertices.Length)
        {
            Debug.LogError($"Mesh.{what}: {data.Length} values for {_vertices.Length} vertices; ignored");
            return [];
        }
        return data;
    }

    bool ValidIndices(int[]? indices)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0)
        {
            Debug.LogError($"Mesh: {indices.Length} indices is not a whole number of triangles");
            return false;
        }
        foreach (int i in indices)
            if ((uint)i >= (uint)_vertices.Length)
            {
                Debug.LogError($"Mesh: index {i} is out of range for {_vertices.Length} vertices");
                return false;
            }
        return true;
    }

    void Touch() => version++;
}
