using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

/// <summary>Merges the meshes of its descendants into one mesh on its own object's mesh filter, then hides its children.</summary>
public class MeshCombiner : Behaviour
{
    const string LOG_TAG = "[MeshCombiner] ";

    /// <summary>
    /// Combines sub-mesh 0 of every mesh filter below (its own excluded) in this object's frame, gives the result to its
    /// own mesh filter, deactivates its direct children and returns the mesh; null with an error without an own mesh filter.
    /// </summary>
    public Mesh? CombineMeshGameObjects()
    {
        var own = GetComponent<MeshFilter>();
        if (!own)
        {
            Debug.LogError(LOG_TAG + "CombineMeshGameObjects: No mesh filter on " + gameObject.name);
            return null;
        }
        var savedRotation = transform.rotation;
        var savedPosition = transform.position;
        transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);

        var filters = GetComponentsInChildren<MeshFilter>();
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        foreach (var f in filters)
        {
            if (f == own || f.sharedMesh == null) continue;
            var mesh = f.sharedMesh;
            var m = f.transform.localToWorldMatrix;
            int offset = positions.Count;
            var v = mesh.vertices;
            var n = mesh.normals;
            var uv = mesh.uv;
            for (int i = 0; i < v.Length; i++)
            {
                positions.Add(Vector3.Transform(v[i], m));
                normals.Add(i < n.Length ? Vectors.Normalized(Vector3.TransformNormal(n[i], m)) : Vector3.UnitY);
                uvs.Add(i < uv.Length ? uv[i] : Vector2.Zero);
            }
            if (mesh.subMeshCount == 0) continue;
            foreach (int index in mesh.GetTriangles(0)) triangles.Add(offset + index);
        }
        var combined = new Mesh { name = gameObject.name + " combined" };
        combined.vertices = positions.ToArray();
        combined.normals = normals.ToArray();
        combined.uv = uvs.ToArray();
        combined.triangles = triangles.ToArray();
        own.sharedMesh = combined;
        transform.SetPositionAndRotation(savedPosition, savedRotation);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(false);
        return combined;
    }
}
