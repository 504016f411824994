namespace KelvoEngine;

/// <summary>Builds a flat rectangular grid of quads (positions, normals, white colours, texture coordinates, triangles).</summary>
public static partial class FlatMeshCreator
{
    const string LOG_TAG = "[FlatMeshCreator] ";

    /// <summary>The most vertices one grid may have; larger requests are refused rather than exhausting memory.</summary>
    public const int MAX_VERTICES = 1 << 24;

    /// <summary>The grid's sizes and axes.</summary>
    public class MeshParameters
    {
        /// <summary>Width (along the x axis) and height (along the y axis) in world units.</summary>
        public Vector2 _meshSize = Vector2.One;
        /// <summary>Size of one quad.</summary>
        public Vector2 _quadSize = Vector2.One;
        /// <summary>World size that one texture repeat covers.</summary>
        public Vector2 _textureSize = Vector2.One;
        /// <summary>Direction of the grid's columns.</summary>
        public Vector3 _xAxis = Vector3.UnitX;
        /// <summary>Direction of the grid's rows.</summary>
        public Vector3 _yAxis = Vector3.UnitY;
    }

    /// <summary>The arrays of a grid mesh, in the order a mesh receives them.</summary>
    public sealed class GridArrays
    {
        public Vector3[] Positions = [];
        public Vector3[] Normals = [];
        public Vector2[] TextureCoordinates = [];
        public int[] Triangles = [];
        public int Columns;
        public int Rows;
    }

    /// <summary>
    /// The grid's arrays: ceil(size / quad) quads per axis (the extra on the right and bottom edges), rows from the top,
    /// each row left to right. Null, with an error, for sizes that are not positive and finite or a grid too large.
    /// </summary>
    public static GridArrays? BuildGrid(MeshParameters p)
    {
        if (!Positive(p._meshSize) || !Positive(p._quadSize) || !Positive(p._textureSize))
        {
            CoreLog.Error(LOG_TAG + "CreateMesh: Sizes must be positive and finite");
            return null;
        }
        double cols = Math.Ceiling((double)p._meshSize.X / p._quadSize.X), rows = Math.Ceiling((double)p._meshSize.Y / p._quadSize.Y);
        if ((cols + 1) * (rows + 1) > MAX_VERTICES)
        {
            CoreLog.Error(LOG_TAG + "CreateMesh: Grid too large: " + cols + " x " + rows + " quads");
            return null;
        }
        int columns = (int)cols, rowCount = (int)rows, w = columns + 1;
        var g = new GridArrays
        {
            Columns = columns,
            Rows = rowCount,
            Positions = new Vector3[w * (rowCount + 1)],
            Normals = new Vector3[w * (rowCount + 1)],
            TextureCoordinates = new Vector2[w * (rowCount + 1)],
            Triangles = new int[columns * rowCount * 6],
        };
        var normal = Vector3.Cross(p._yAxis, p._xAxis);
        var start = -p._meshSize.X / 2f * p._xAxis + p._meshSize.Y / 2f * p._yAxis;
        for (int row = 0; row <= rowCount; row++)
        {
            for (int col = 0; col <= columns; col++)
            {
                int i = row * w + col;
                g.Positions[i] = start + col * p._quadSize.X * p._xAxis - row * p._quadSize.Y * p._yAxis;
                g.Normals[i] = normal;
                g.TextureCoordinates[i] = new Vector2(col * p._quadSize.X / p._textureSize.X, (rowCount - row) * p._quadSize.Y / p._textureSize.Y);
            }
        }
        int t = 0;
        for (int row = 0; row < rowCount; row++)
        {
            for (int col = 0; col < columns; col++)
            {
                int v = row * w + col;
                g.Triangles[t++] = v; g.Triangles[t++] = v + 1; g.Triangles[t++] = v + w;
                g.Triangles[t++] = v + 1; g.Triangles[t++] = v + w + 1; g.Triangles[t++] = v + w;
            }
        }
        return g;
    }

    static bool Positive(Vector2 v) => v.X > 0f && v.Y > 0f && float.IsFinite(v.X) && float.IsFinite(v.Y);
}
