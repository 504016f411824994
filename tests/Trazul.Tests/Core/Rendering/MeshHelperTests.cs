/*
 * Checks the grid that BuildGrid derives from mesh parameters: vertex order, texture coordinates,
 * winding, normals and the refusal of sizes it cannot tile. The tests call it directly and compare
 * plain arrays, so they start no engine host. The refusal test also captures the log, because a
 * null result must come with an error.
 */
using System.Numerics;
using KelvoEngine;

namespace Trazul.Tests.Core.Rendering;

public class MeshHelperTests
{
    [Fact]
    public void Default_parameters_give_one_quad()
    {
        var g = FlatMeshCreator.BuildGrid(new FlatMeshCreator.MeshParameters())!;
        Assert.Equal((1, 1), (g.Columns, g.Rows));
        Assert.Equal(new[] { new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(-0.5f, -0.5f, 0f), new Vector3(0.5f, -0.5f, 0f) }, g.Positions);
        Assert.Equal(new[] { new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f) }, g.TextureCoordinates);
        // With this order the cross product of the edges 0-1 and 0-2 points along -Z, which agrees
        // with the normals checked below.
        Assert.Equal(new[] { 0, 1, 2, 1, 3, 2 }, g.Triangles);
        Assert.All(g.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
    }

    [Fact]
    public void Uneven_sizes_round_up_and_textures_repeat()
    {
        var g = FlatMeshCreator.BuildGrid(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(2.5f, 1f) })!;
        // A width of 2.5 needs three whole quads. They start at -2.5 / 2 = -1.25 and end at 1.75,
        // so the surplus hangs over on the right.
        Assert.Equal((3, 1), (g.Columns, g.Rows));
        Assert.Equal(-1.25f, g.Positions.Min(p => p.X));
        Assert.Equal(1.75f, g.Positions.Max(p => p.X));

        var tiled = FlatMeshCreator.BuildGrid(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(2f, 2f), _textureSize = new Vector2(2f, 2f) })!;
        Assert.Equal(0.5f, tiled.TextureCoordinates[1].X);

        var ground = FlatMeshCreator.BuildGrid(new FlatMeshCreator.MeshParameters { _yAxis = Vector3.UnitZ })!;
        Assert.All(ground.Positions, p => Assert.Equal(0f, p.Y));
        Assert.Equal(Vector3.UnitY, ground.Normals[0]);
    }

    /// <summary>
    /// The last row asks for 1e9 / 1e-3 = 1e12 columns, far beyond an int.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(1e9f, 1e-3f)]
    public void Bad_or_huge_sizes_are_refused(float mesh, float quad)
    {
        using var log = new LogCapture();
        Assert.Null(FlatMeshCreator.BuildGrid(new FlatMeshCreator.MeshParameters { _meshSize = new Vector2(mesh, 1f), _quadSize = new Vector2(quad, 1f) }));
        Assert.True(log.Has("Error", "[FlatMeshCreator] CreateMesh:"));
    }
}
