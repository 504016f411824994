using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The pond's models: the basin and its water inside a stone rim, the fish in their area, the cage, the heron and
// its perch. Their components are PondStation's.
public static partial class TileContents
{
    static void Pond(Ctx c)
    {
        Grass(c);
        Box(c.U, "Basin", c.L(-48f, -0.55f, 0f), new Vector3(10f, 0.1f, 10f), M("Stone", IslandPalette.Stone));
        var water = Box(c.U, "Water", c.L(-48f, -0.3f, 0f), new Vector3(9.6f, 0.05f, 9.6f), M("Pond Water", IslandPalette.Water));
        water.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        var rim = M("Stone", IslandPalette.Stone);
        Box(c.U, "Rim N", c.L(-48f, 0.1f, 5.2f), new Vector3(10.8f, 0.3f, 0.4f), rim);
        Box(c.U, "Rim S", c.L(-48f, 0.1f, -5.2f), new Vector3(10.8f, 0.3f, 0.4f), rim);
        Box(c.U, "Rim E", c.L(-42.8f, 0.1f, 0f), new Vector3(0.4f, 0.3f, 10f), rim);
        Box(c.U, "Rim W", c.L(-53.2f, 0.1f, 0f), new Vector3(0.4f, 0.3f, 10f), rim);
        var area = Empty(c.U, "FishArea", c.L(-48f, -1f, 0f));
        Color[] fish = [new(0.95f, 0.55f, 0.2f, 1f), new(0.95f, 0.85f, 0.3f, 1f), new(0.3f, 0.5f, 0.95f, 1f)];
        for (int i = 0; i < 3; i++)
            IslandRigs.Fish(area.transform, "Fish " + i, fish[i], new Vector3(-2.5f + 2.5f * i, 0.55f, (i - 1) * 1.5f), 40f + 100f * i);
        var cage = Empty(c.U, "Cage", c.L(-42f, 0f, 5f));
        Box(cage.transform, "Pot", new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f), M("Metal Dark", IslandPalette.MetalDark));
        Box(cage.transform, "Lid", new Vector3(0f, 1.05f, 0f), new Vector3(1.3f, 0.1f, 1.3f), M("Metal", IslandPalette.Metal));
        var heron = Empty(c.U, "Heron", c.L(-54f, 0f, 5f));
        var feet = Empty(heron.transform, "Feet", Vector3.Zero);
        Box(feet.transform, "Legs", new Vector3(0f, 0.7f, 0f), new Vector3(0.12f, 1.4f, 0.12f), M("Heron Legs", IslandPalette.Yellow));
        Sphere(heron.transform, "Body", new Vector3(0f, 1.7f, 0f), 0.9f, M("Heron", IslandPalette.White));
        Sphere(heron.transform, "Head", new Vector3(0f, 2.5f, 0.3f), 0.4f, M("Heron", IslandPalette.White));
        var perch = Empty(c.U, "Perch", c.L(-48f, 0f, 6f));
        SolidCylinder(perch.transform, "Post", Vector3.Zero, 0.25f, 2f, M("Wood", IslandPalette.Wood), false);
        Empty(perch.transform, "PerchVolume", Vector3.Zero);
    }
}
