using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The garden toy's models: a ring of plates round the garden's centre and the box a click turns it by. Its
// components are SlidePuzzleStation's.
public static partial class TileContents
{
    /// <summary>The plates of the garden toy in ring order (local to the cell's centre); the fourth is fixed in place.</summary>
    public static readonly (float X, float Z)[] SlidePuzzleRing = [(-4, 4), (0, 4), (4, 4), (4, 0), (4, -4), (0, -4), (-4, -4), (-4, 0)];

    /// <summary>The fixed plate of the ring: the one at (4, 0).</summary>
    internal static bool IsFixedPlate(int index) => SlidePuzzleRing[index] is (4, 0);

    /// <summary>The material of a fixed plate.</summary>
    internal static Material FixedPlateMat() => M("Plate Fixed", IslandPalette.Metal);

    /// <summary>The material of a plate that moves round the ring.</summary>
    internal static Material MovingPlateMat() => M("Plate Moving", IslandPalette.Teal);

    // The slide-puzzle toy: a ring of 8 plates round the garden's centre and its tap box; returns the toy.
    static GameObject SlidePuzzle(Ctx c)
    {
        var toy = Empty(c.U, "ConveyorGrid", Vector3.Zero);
        for (int i = 0; i < SlidePuzzleRing.Length; i++)
        {
            var (x, z) = SlidePuzzleRing[i];
            Visual(toy.transform, PrimitiveType.RoundedBox, "ConveyorTile " + i, new Vector3(x, 0.25f, z), new Vector3(3f, 0.3f, 3f),
                IsFixedPlate(i) ? FixedPlateMat() : MovingPlateMat());
        }
        Empty(toy.transform, "TapCollider", new Vector3(0f, 0.5f, 0f));
        return toy;
    }
}
