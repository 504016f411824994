using Trazul.Engine;
using Trazul.Engine.Rendering;
using static KelvoEngine.IslandShapes;

namespace KelvoEngine;

// The pond's models: water over the pit dug in the cell (IslandTileBuilder digs it), a stone rim, the school under
// the water, the crab pot, the heron at the water's edge and the perch post with a sparrow on it. Their components
// are PondStation's.
public static partial class TileContents
{
    /// <summary>Where the pond's water stands: inside its stone wall, above the ground, since the sea shows under the island's thin sand.</summary>
    public const float POND_WATER_Y = 0.9f;

    /// <summary>Top of the pond's stone wall.</summary>
    public const float POND_WALL_TOP = 1f;

    /// <summary>The school's authored places from the centre of its 9 x 1.4 x 9 box, with their kinds.</summary>
    public static readonly (Vector3 At, float Yaw, string Kind)[] PondFish =
    [
        (new(-3f, 0.1f, -2.5f), 40f, PondTemplates.FISH_ORANGE), (new(-0.5f, -0.3f, 2.5f), 150f, PondTemplates.FISH_YELLOW),
        (new(2.5f, 0.2f, -1f), 260f, PondTemplates.FISH_BLUE), (new(1f, -0.4f, -3f), 80f, PondTemplates.FISH_ORANGE),
        (new(-2.5f, 0.3f, 1.5f), 300f, PondTemplates.FISH_BLUE), (new(3f, 0f, 3f), 200f, PondTemplates.FISH_YELLOW),
    ];

    static void Pond(Ctx c)
    {
        PondGrass(c);
        var water = Box(c.U, "Water", c.L(-48f, POND_WATER_Y, 0f), new Vector3(10f, 0.04f, 10f), SeeThroughMat("Pond Water", IslandPalette.PondWater));
        water.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
        // The wall is solid: it is what a fish looking ahead turns away from.
        var rim = M("Stone", IslandPalette.Stone);
        float wallY = POND_WALL_TOP * 0.5f;
        SolidBox(c.U, "Rim N", c.L(-48f, wallY, 5.2f), new Vector3(10.8f, POND_WALL_TOP, 0.4f), rim, false);
        SolidBox(c.U, "Rim S", c.L(-48f, wallY, -5.2f), new Vector3(10.8f, POND_WALL_TOP, 0.4f), rim, false);
        SolidBox(c.U, "Rim E", c.L(-42.8f, wallY, 0f), new Vector3(0.4f, POND_WALL_TOP, 10f), rim, false);
        SolidBox(c.U, "Rim W", c.L(-53.2f, wallY, 0f), new Vector3(0.4f, POND_WALL_TOP, 10f), rim, false);
        Box(c.U, "Coping N", c.L(-48f, POND_WALL_TOP + 0.05f, 5.2f), new Vector3(11f, 0.1f, 0.6f), rim);
        Box(c.U, "Coping S", c.L(-48f, POND_WALL_TOP + 0.05f, -5.2f), new Vector3(11f, 0.1f, 0.6f), rim);
        // Walkers keep off the water.
        Footprint(c.U, "Pond Footprint", c.L(-48f, 0f, 0f), new Vector2(10.8f, 10.8f));

        var area = Empty(c.U, "FishArea", c.L(-48f, -1f, 0f));
        for (int i = 0; i < PondFish.Length; i++)
        {
            var template = IslandTemplates.Load(PondFish[i].Kind);
            if (template == null) continue;
            var fish = EngineObject.Instantiate(template, area.transform);
            fish.name = "Fish " + i;
            fish.transform.localPosition = PondStation.FishBoxCentre + PondFish[i].At;
            fish.transform.localRotation = Quaternions.Euler(0f, PondFish[i].Yaw, 0f);
        }

        var cage = Empty(c.U, "Cage", c.L(-42f, 0f, 5f));
        var pot = M("Metal Dark", IslandPalette.MetalDark);
        Box(cage.transform, "Pot", new Vector3(0f, 0.5f, 0f), new Vector3(1.2f, 1f, 1.2f), pot);
        for (int i = 0; i < 3; i++)
            Box(cage.transform, "Hoop " + i, new Vector3(0f, 0.2f + 0.3f * i, 0f), new Vector3(1.26f, 0.06f, 1.26f), M("Rope", IslandPalette.Rope));
        Box(cage.transform, "Lid", new Vector3(0f, 1.05f, 0f), new Vector3(1.3f, 0.1f, 1.3f), M("Metal", IslandPalette.Metal));

        IslandRigs.Bird(c.U, "Heron", IslandRigs.Heron, c.L(-54f, 0f, 5f), 120f);

        var perch = Empty(c.U, "Perch", c.L(-48f, 0f, 6f));
        var wood = M("Wood", IslandPalette.Wood);
        SolidCylinder(perch.transform, "Post", Vector3.Zero, 0.18f, 2.2f, wood);
        Box(perch.transform, "Crossbar", new Vector3(0f, 2.25f, 0f), new Vector3(1.2f, 0.1f, 0.14f), wood);
        IslandRigs.Bird(perch.transform, "Sparrow", IslandRigs.Sparrow, new Vector3(0.3f, 2.3f, 0f), 200f);
        Empty(perch.transform, "PerchVolume", Vector3.Zero);
    }

    // Grass round the pond's pit.
    static void PondGrass(Ctx c)
    {
        float hole = IslandTileBuilder.POND_HALF, half = GRASS_HALF;
        float width = half - hole, mid = (half + hole) * 0.5f;
        var g = GroundMat();
        Box(c.U, "Grass N", new Vector3(0f, 0.05f, mid), new Vector3(2f * half, 0.1f, width), g);
        Box(c.U, "Grass S", new Vector3(0f, 0.05f, -mid), new Vector3(2f * half, 0.1f, width), g);
        Box(c.U, "Grass E", new Vector3(mid, 0.05f, 0f), new Vector3(width, 0.1f, 2f * hole), g);
        Box(c.U, "Grass W", new Vector3(-mid, 0.05f, 0f), new Vector3(width, 0.1f, 2f * hole), g);
        foreach (var name in (string[])["Grass N", "Grass S", "Grass E", "Grass W"])
            c.U.Find(name)!.GetComponent<MeshRenderer>()!.shadowCastingMode = ShadowCastingMode.Off;
    }
}
