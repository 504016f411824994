/*
 * Builds two small throwaway projects, one in an engine folder and one in a game folder, under
 * copies of the repository's real build rules, and reads the build logs. Fixture writes the
 * projects, CiBuild.Run builds them, and ErrorLines picks the errors for one source line out of a
 * log. The check runs both ways: a listed breach must be reported with its rule, and an error on
 * any other line fails the test. The source strings and the table of expected lines depend on each
 * other and have to change together.
 */
namespace Trazul.Engine.Tests.Conventions;

/// <summary>
/// The house rules live in the build (.editorconfig naming rules, the banned-API lists): a copy of them over tiny
/// projects placed where engine and game code live must fail the CI build on each deliberate breach, and only on those.
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(ConventionBuildTests))]
public class ConventionBuildTests
{
    const string EngineBreaches = """
        namespace Trazul.Engine.Fixture;

        public sealed class Breaches
        {
            int m_count = 1;                   // line 5: the old member prefix
            static int s_total = 2;            // line 6: a second prefix for statics
            const int max_items = 4;           // line 7: a constant not in PascalCase
            readonly int _fine = 1;

            public int position => _fine + m_count + s_total + max_items;   // the component model's lower camel: allowed

            public int Sum(int[] values) => System.Linq.Enumerable.Sum(values);   // line 12: LINQ in the engine

            public void Open() => Raylib_cs.Raylib.InitWindow();   // line 14: the window library outside the back end

            void helper() { }                  // line 16: a method not in PascalCase
        }

        public interface Occupant { }          // line 19: an interface without its I
        """;

    // Stands in for the window library, so the fixture needs no package of it.
    const string RaylibStub = """
        namespace Raylib_cs;

        public static class Raylib { public static void InitWindow() { } }
        """;

    const string GameBreaches = """
        namespace KelvoEngine;

        public enum eFixtureKind { NONE = 0 }
        public class FixtureTile
        {
            const string LOG_TAG = "[FixtureTile] ";
            public float _moveSpeed;
            public int _pCount => _count + counter;
            public event System.Action? _OnChanged;
            int _count = 3;
            int counter = 4;                   // line 11: a private field without its _
            public static float inputMoveFrac = 1f;
            public void Raise() { _OnChanged?.Invoke(); System.Console.WriteLine(LOG_TAG + _moveSpeed + inputMoveFrac); }
        }

        public class tileHelper { }            // line 16: a type name not in PascalCase
        """;

    [Fact]
    public async Task The_ci_build_fails_on_each_breach_and_passes_the_names_the_rules_allow()
    {
        var repo = Repository.Root;
        using var scratch = new TestDataFolder();
        var root = scratch.Path;
        // These go in the scratch root because the compiler and MSBuild look for .editorconfig and
        // Directory.Build.props in the folders above a project. The fixtures use the repository's
        // src layout, so rules tied to a path apply to them too.
        foreach (var file in new[] { ".editorconfig", "Directory.Build.props", "BannedSymbols.Raylib.txt" })
            File.Copy(Path.Combine(repo, file), Path.Combine(root, file));
        var engine = Fixture(root, "src/Trazul.Engine.Fixture", ("Breaches.cs", EngineBreaches), ("RaylibStub.cs", RaylibStub));
        // Must follow the Fixture call, which creates the engine folder. This list sits beside the
        // engine project, while the Raylib list sits at the root.
        File.Copy(Path.Combine(repo, "src/Trazul.Engine/BannedSymbols.txt"), Path.Combine(Path.GetDirectoryName(engine)!, "BannedSymbols.txt"));
        var game = Fixture(root, "src/Trazul", ("FixtureTile.cs", GameBreaches));

        // The projects are in separate folders and are built at the same time. Both are awaited
        // before any assertion, so a failure can't dispose the scratch folder under a running
        // build.
        var engineBuild = Task.Run(() => CiBuild.Run(engine));
        var gameBuild = Task.Run(() => CiBuild.Run(game));
        var (engineExit, engineLog) = await engineBuild;
        var (gameExit, gameLog) = await gameBuild;

        Assert.True(engineExit != 0, engineLog);
        Assert.True(gameExit != 0, gameLog);
        var expected = new (string Log, string File, int Line, string Rule)[]
        {
            (engineLog, "Breaches.cs", 5, "IDE1006"),
            (engineLog, "Breaches.cs", 6, "IDE1006"),
            (engineLog, "Breaches.cs", 7, "IDE1006"),
            (engineLog, "Breaches.cs", 12, "RS0030"),
            (engineLog, "Breaches.cs", 14, "RS0030"),
            (engineLog, "Breaches.cs", 16, "IDE1006"),
            (engineLog, "Breaches.cs", 19, "IDE1006"),
            (gameLog, "FixtureTile.cs", 11, "IDE1006"),
            (gameLog, "FixtureTile.cs", 16, "IDE1006"),
        };
        // The file, the line and the rule must appear together on one error line. The same rule
        // reported elsewhere doesn't count.
        foreach (var (log, file, line, rule) in expected)
            Assert.True(log.Contains($"{file}({line},", StringComparison.Ordinal) && ErrorLines(log, file, line).Any(l => l.Contains(rule, StringComparison.Ordinal)),
                $"expected {rule} at {file}:{line}\n{log}");
        // Nothing else fails: every error is one of the breaches above.
        foreach (var (log, file) in new[] { (engineLog, "Breaches.cs"), (gameLog, "FixtureTile.cs") })
        {
            // Lines are compared as a set because a build log can repeat an error. An error from
            // the stub or the project file names none of these positions and so fails the test.
            var lines = new HashSet<int>(expected.Where(e => e.File == file).Select(e => e.Line));
            foreach (var l in log.Split('\n').Where(l => l.Contains(": error ", StringComparison.Ordinal)))
                Assert.True(lines.Any(n => l.Contains($"{file}({n},", StringComparison.Ordinal)), "unexpected error: " + l);
        }
    }

    static IEnumerable<string> ErrorLines(string log, string file, int line)
        => log.Split('\n').Where(l => l.Contains($"{file}({line},", StringComparison.Ordinal) && l.Contains(": error ", StringComparison.Ordinal));

    /// <summary>
    /// Returns the path of the project file, named after the last part of the folder:
    /// src/Trazul.Engine.Fixture gives Trazul.Engine.Fixture.csproj.
    /// </summary>
    static string Fixture(string root, string folder, params (string File, string Source)[] files)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, folder)).FullName;
        var project = Path.Combine(dir, Path.GetFileName(folder) + ".csproj");
        // The project names no target framework, analyzers or rules, so those have to come from
        // outside it, as they do for a project under Directory.Build.props.
        File.WriteAllText(project, """<Project Sdk="Microsoft.NET.Sdk"><PropertyGroup><OutputType>Library</OutputType></PropertyGroup></Project>""");
        foreach (var (file, source) in files) File.WriteAllText(Path.Combine(dir, file), source);
        return project;
    }
}
