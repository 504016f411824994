using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Trazul.Engine.Tests.Testing;

/// <summary>
/// The game's tests are one set of sources built once per shard, each build finding only its shard's classes: a class
/// must belong to exactly one shard, and a shard the table names must have a project that the solution runs, or its
/// classes would silently run nowhere.
/// </summary>
public class TestShardsTests
{
    static readonly TestShards s_table = new(
    [
        ("World", ["Game.Tests.World"]),
        ("Tiles", ["Game.Tests.World.Tiles"]),
        ("Island", ["Game.Tests.Content", "Game.Tests.Debug"]),
        ("Long", ["Game.Tests.Play.DefenceTests"]),
    ]);

    [Theory]
    [InlineData("Game.Tests.World.GridTests", "World")]
    [InlineData("Game.Tests.World.Stock.RoomTests", "World")]
    [InlineData("Game.Tests.World.Tiles.UnlockTests", "Tiles")]            // the longer claim wins
    [InlineData("Game.Tests.World.Tiles.Deep.PanelTests", "Tiles")]
    [InlineData("Game.Tests.World.TilesTests", "World")]                   // a name that only starts like a namespace
    [InlineData("Game.Tests.Debug.MenuTests+Page", "Island")]              // a nested class
    [InlineData("Game.Tests.Content.Island.WiringTests", "Island")]
    [InlineData("Game.Tests.Core.JsonTests", null)]                        // unclaimed: the default build runs it
    [InlineData("Game.Tests.WorldTests", null)]
    [InlineData("Game.Tests.World", "World")]                              // a class named like a claimed namespace
    [InlineData("Game.Tests.Play.DefenceTests", "Long")]                   // one class claimed by its full name
    [InlineData("Game.Tests.Play.DefenceTests+Case", "Long")]
    [InlineData("Game.Tests.Play.DefenceTestsMore", null)]
    public void A_class_goes_to_the_shard_of_the_longest_namespace_that_holds_it(string className, string? shard)
    {
        Assert.Equal(shard, s_table.ShardOf(className));
    }

    [Fact]
    public void A_namespace_claimed_by_two_shards_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => new TestShards([("A", ["Game.Tests.World"]), ("B", ["Game.Tests.World"])]));
        Assert.Contains("Game.Tests.World", e.Message);
    }

    [Fact]
    public void Comma_separated_namespaces_are_read_without_blanks()
    {
        Assert.Equal(["Game.Tests.Content", "Game.Tests.Debug"], TestShardAttribute.Split(" Game.Tests.Content, ,Game.Tests.Debug,"));
    }

    [Fact]
    public void Every_shard_of_the_table_has_its_project_in_the_solution_and_every_shard_project_is_in_the_table()
    {
        var root = Repository.Root;
        var table = XDocument.Load(Path.Combine(root, "tests", "TestShards.props")).Descendants("GameTestShard")
            .Select(e => (Name: (string)e.Attribute("Include")!, Namespaces: TestShardAttribute.Split((string)e.Attribute("Namespaces")!)))
            .ToList();
        Assert.NotEmpty(table);
        var solution = XDocument.Load(Path.Combine(root, "Trazul.slnx")).Descendants("Project")
            .Select(p => (string)p.Attribute("Path")!).ToHashSet();
        var problems = new List<string>();
        foreach (var (name, namespaces) in table)
        {
            var project = $"tests/shards/{name}/Trazul.Tests.{name}.csproj";
            if (!File.Exists(Path.Combine(root, project))) { problems.Add($"shard {name}: no {project}"); continue; }
            if (!solution.Contains(project)) problems.Add($"shard {name}: {project} is not in Trazul.slnx, so nothing runs its tests");
            var declared = XDocument.Load(Path.Combine(root, project)).Descendants("TestShard").Select(e => e.Value).SingleOrDefault();
            if (declared != name) problems.Add($"shard {name}: {project} builds the shard \"{declared}\"");
            // A namespace whose folder is gone (renamed or moved) claims nothing, nor does the name of a class that was
            // renamed; their tests would quietly move to the default build.
            foreach (var ns in namespaces)
                if (!NamesAFolderOrClass(root, ns)) problems.Add($"shard {name}: {ns} is neither a folder under tests/Trazul.Tests nor a class in one");
        }
        var shardsFolder = Path.Combine(root, "tests", "shards");
        foreach (var dir in Directory.Exists(shardsFolder) ? Directory.GetDirectories(shardsFolder) : [])
            if (!table.Any(t => t.Name == Path.GetFileName(dir))) problems.Add($"{Path.GetRelativePath(root, dir)}: a shard the table does not name");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    static bool NamesAFolderOrClass(string root, string claim)
    {
        const string Game = "Trazul.Tests.";
        if (!claim.StartsWith(Game, StringComparison.Ordinal)) return false;
        var parts = claim[Game.Length..].Split('.');
        var folder = Path.Combine([root, "tests", "Trazul.Tests", .. parts]);
        if (Directory.Exists(folder)) return true;
        var parent = Path.GetDirectoryName(folder)!;
        return Directory.Exists(parent) && Directory.EnumerateFiles(parent, "*.cs")
            .Any(f => Regex.IsMatch(File.ReadAllText(f), $@"\bclass {Regex.Escape(parts[^1])}\b"));
    }
}
