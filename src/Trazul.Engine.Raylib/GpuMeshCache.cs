using Raylib_cs;
using EngineMesh = Trazul.Engine.Rendering.Mesh;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Engine meshes uploaded to the GPU, one Raylib mesh per sub-mesh, re-uploaded when the mesh's version changes.
/// The winding is reversed on upload: the engine's front faces are clockwise in its left-handed world, and the
/// projection keeps that handedness, so they must become counter-clockwise for OpenGL's default front face.
/// Meshes of more than 65 535 vertices are expanded to unindexed triangles (Raylib indices are 16-bit).
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    sealed class Entry
    {
        public int Version;
        public Raylib_cs.Mesh[] Subs = [];
        public int LastUsed;
    }

    readonly Dictionary<EngineMesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineMesh> _stale = new();
    int _frame;

    public bool TryGet(EngineMesh mesh, int submesh, out Raylib_cs.Mesh gpu)
    {
        if (!_entries.TryGetValue(mesh, out var e) || e.Version != mesh.version)
        {
            if (e is not null) Unload(e);
            e ??= new Entry();
            Upload(mesh, e);
            _entries[mesh] = e;
        }
        e.LastUsed = _frame;
        if ((uint)submesh >= (uint)e.Subs.Length) { gpu = default; return false; }
        gpu = e.Subs[submesh];
        return gpu.VertexCount > 0;
    }

    /// <summary>Frees meshes that were destroyed or not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var kv in _entries)
            if (!EngineObject.IsAlive(kv.Key) || _frame - kv.Value.LastUsed > 600) _stale.Add(kv.Key);
        foreach (var m in _stale)
        {
            Unload(_entries[m]);
            _entries.Remove(m);
        }
    }

    static void Upload(EngineMesh mesh, Entry e)
    {
        e.Version = mesh.version;
        mesh.GetRawData(out var positions, out var normals, out var colors, out var uvs);
        e.Subs = new Raylib_cs.Mesh[mesh.subMeshCount];
        for (int s = 0; s < e.Subs.Length; s++)
        {
            var indices = mesh.GetRawIndices(s);
            if (indices.Length < 3 || positions.Length == 0) continue;
            bool indexed = positions.Length <= ushort.MaxValue;
            int vertexCount = indexed ? positions.Length : indices.Length;
            var gm = new Raylib_cs.Mesh(vertexCount, indices.Length / 3);
            gm.AllocVertices();
            gm.AllocNormals();
            gm.AllocTexCoords();
            gm.AllocColors();
            var pv = gm.VerticesAs<Vector3>();
            var nv = gm.NormalsAs<Vector3>();
            var uv = gm.TexCoordsAs<Vector2>();
            var cv = gm.ColorsAs<Color32>();
            for (int i = 0; i < vertexCount; i++)
            {
                int src = indexed ? i : indices[ReversedCorner(i)];
                pv[i] = positions[src];
                nv[i] = normals.Length == positions.Length ? normals[src] : Vector3.UnitY;
                uv[i] = uvs.Length == positions.Length ? uvs[src] : Vector2.Zero;
                cv[i] = colors.Length == positions.Length ? colors[src] : new Color32(255, 255, 255, 255);
            }
            if (indexed)
            {
                gm.AllocIndices();
                var iv = gm.IndicesAs<ushort>();
                for (int i = 0; i < indices.Length; i++) iv[i] = (ushort)indices[ReversedCorner(i)];
            }
            Raylib_cs.Raylib.UploadMesh(ref gm, false);
            e.Subs[s] = gm;
        }
    }

    // Corner order a, c, b instead of a, b, c.
    static int ReversedCorner(int i) => (i % 3) switch { 1 => i + 1, 2 => i - 1, _ => i };

    static void Unload(Entry e)
    {
        foreach (var m in e.Subs)
            if (m.VertexCount > 0) Raylib_cs.Raylib.UnloadMesh(m);
        e.Subs = [];
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Unload(e);
        _entries.Clear();
    }
}
