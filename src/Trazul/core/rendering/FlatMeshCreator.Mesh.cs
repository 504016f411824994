using Trazul.Engine;
using Trazul.Engine.Rendering;

namespace KelvoEngine;

public static partial class FlatMeshCreator
{
    /// <summary>A flat grid mesh of white quads; resOut gets the quad counts (columns, rows). Null for sizes that are not positive.</summary>
    public static Mesh? CreateMesh(MeshParameters meshParams, out Vector2Int resOut)
    {
        var g = BuildGrid(meshParams);
        if (g == null)
        {
            resOut = new Vector2Int(0, 0);
            return null;
        }
        resOut = new Vector2Int(g.Columns, g.Rows);
        var colours = new Color[g.Positions.Length];
        Array.Fill(colours, Color.white);
        var mesh = new Mesh();
        mesh.vertices = g.Positions;
        mesh.normals = g.Normals;
        mesh.colors = colours;
        mesh.uv = g.TextureCoordinates;
        mesh.triangles = g.Triangles;
        return mesh;
    }
}
