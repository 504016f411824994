using System.Text.RegularExpressions;
using System.Xml.Linq;

namespace Trazul.Tests.Docs;

/// <summary>
/// The how-to pages' examples are whole files that build as printed. Each C# block names its file (the last
/// <c>`path.cs`</c> in the text before it); a <c>diff</c> block is a change to a file of the repository, which must
/// still apply. The engine's examples are built with the engine's sources, the game's with the game's, and the
/// tests against those and the testing kit, all under the CI rules (naming, banned APIs, warnings as errors).
/// </summary>
[Collection(TestCollections.OwnProcess + nameof(HowToExampleTests))]
public partial class HowToExampleTests
{
    /// <summary>One code block of a page: the file it is or changes, and its text.</summary>
    public sealed record Example(string Page, int Line, string Path, bool IsChange, string Text)
    {
        public override string ToString() => $"{Page}:{Line} ({Path})";
    }

    /// <summary>The projects an example can belong to, by the folder its file is in.</summary>
    static readonly (string Folder, string Project)[] s_projects =
    [
        ("src/Trazul.Engine/", "Trazul.Engine"),
        ("src/Trazul/", "Trazul"),
        ("tests/Trazul.Engine.Tests/", "Trazul.Engine.Tests"),
        ("tests/Trazul.Tests/", "Trazul.Tests"),
    ];

    [Fact]
    public void Every_csharp_block_names_a_file_in_a_project_and_every_change_applies()
    {
        var examples = ReadPages();
        Assert.Contains(examples, e => !e.IsChange);
        foreach (var e in examples)
        {
            Assert.True(ProjectOf(e.Path) is not null, $"{e}: not a file of {string.Join(", ", s_projects.Select(p => p.Folder))}");
            if (e.IsChange) Apply(e, File.ReadAllText(System.IO.Path.Combine(Repository.Root, e.Path)));
        }
    }

    [Fact]
    public async Task The_examples_build_as_printed()
    {
        var examples = ReadPages();
        using var scratch = new TestDataFolder();
        var root = scratch.Path;
        foreach (var file in new[] { ".editorconfig", "Directory.Build.props", "BannedSymbols.Raylib.txt" })
            File.Copy(System.IO.Path.Combine(Repository.Root, file), System.IO.Path.Combine(root, file));

        // Each example at its path in the scratch tree; each change applied to a copy of the file it changes.
        var replaced = new Dictionary<string, List<string>>();
        foreach (var e in examples)
        {
            var target = System.IO.Path.Combine(root, e.Path);
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(target)!);
            if (e.IsChange)
            {
                var original = File.Exists(target) ? File.ReadAllText(target) : File.ReadAllText(System.IO.Path.Combine(Repository.Root, e.Path));
                File.WriteAllText(target, Apply(e, original));
                var project = ProjectOf(e.Path)!;
                if (!replaced.TryGetValue(project, out var list)) replaced[project] = list = new();
                list.Add(System.IO.Path.Combine(Repository.Root, e.Path));
            }
            else File.WriteAllText(target, e.Text);
        }
        var used = examples.Select(e => ProjectOf(e.Path)!).ToHashSet();
        var bin = AppContext.BaseDirectory;
        string Dll(string name) => System.IO.Path.Combine(bin, name + ".dll");

        // A project of the sources takes the repository's files that no example changes, and the scratch ones.
        string? Sources(string project, string folder)
        {
            if (!used.Contains(project)) return null;
            var repoFolder = System.IO.Path.Combine(Repository.Root, folder);
            var exclude = new List<string> { repoFolder + "obj/**", repoFolder + "bin/**" };
            if (replaced.TryGetValue(project, out var list)) exclude.AddRange(list);
            var banned = System.IO.Path.Combine(repoFolder, "BannedSymbols.txt");
            if (File.Exists(banned)) File.Copy(banned, System.IO.Path.Combine(root, folder, "BannedSymbols.txt"));
            var items = new XElement("ItemGroup",
                new XElement("Compile", new XAttribute("Include", repoFolder + "**/*.cs"), new XAttribute("Exclude", string.Join(";", exclude))));
            if (project == "Trazul") items.Add(Reference(Dll("Trazul.Engine")));
            // As the real project: its tests see its internals.
            items.Add(new XElement("InternalsVisibleTo", new XAttribute("Include", project == "Trazul" ? "Trazul.Tests" : "Trazul.Engine.Tests")));
            return WriteProject(root, folder, project, items);
        }

        // A test project takes the kit, the test framework and the projects above, and the real project's global usings.
        string? Tests(string project, string folder, string? sources, string[] references)
        {
            if (!used.Contains(project)) return null;
            var items = new XElement("ItemGroup", references.Select(r => Reference(Dll(r))));
            if (sources is not null) items.Add(new XElement("ProjectReference", new XAttribute("Include", sources)));
            foreach (var u in ProjectFiles(System.IO.Path.Combine(Repository.Root, folder, project + ".csproj")).SelectMany(d => d.Descendants("Using")))
                items.Add(new XElement("Using", new XAttribute("Include", (string)u.Attribute("Include")!)));
            return WriteProject(root, folder, project, items);
        }

        string[] kit = ["Trazul.Testing", "xunit.core", "xunit.assert", "xunit.abstractions", "xunit.execution.dotnet"];
        var engine = Sources("Trazul.Engine", "src/Trazul.Engine/");
        var game = Sources("Trazul", "src/Trazul/");
        var engineTests = Tests("Trazul.Engine.Tests", "tests/Trazul.Engine.Tests/", engine, engine is null ? [.. kit, "Trazul.Engine"] : kit);
        var gameTests = Tests("Trazul.Tests", "tests/Trazul.Tests/", game,
            [.. kit, "Trazul.Engine", "Trazul.Engine.Raylib", "Raylib-cs", .. game is null ? new[] { "Trazul" } : []]);

        // The engine's examples and the game's build side by side; each build takes the sources it needs with it.
        var builds = new[] { engineTests ?? engine, gameTests ?? game }.OfType<string>().Select(p => Task.Run(() => (Project: p, Result: CiBuild.Run(p)))).ToArray();
        var failed = (await Task.WhenAll(builds)).Where(b => b.Result.Exit != 0).ToList();
        Assert.True(failed.Count == 0, string.Join("\n", failed.Select(b => $"the examples of {System.IO.Path.GetFileName(b.Project)} do not build:\n" + Errors(b.Result.Log))));
    }

    // A project file and the files it imports from beside it (the game's tests keep their settings in one, shared by their shards).
    static IEnumerable<XDocument> ProjectFiles(string path)
    {
        var project = XDocument.Load(path);
        yield return project;
        foreach (var import in project.Descendants("Import"))
        {
            var imported = System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, (string)import.Attribute("Project")!);
            if (File.Exists(imported))
                foreach (var d in ProjectFiles(imported)) yield return d;
        }
    }

    static XElement Reference(string dll)
        => new("Reference", new XAttribute("Include", System.IO.Path.GetFileNameWithoutExtension(dll)), new XElement("HintPath", dll));

    static string WriteProject(string root, string folder, string assembly, XElement items)
    {
        var dir = Directory.CreateDirectory(System.IO.Path.Combine(root, folder)).FullName;
        var path = System.IO.Path.Combine(dir, assembly + ".Examples.csproj");
        new XDocument(new XElement("Project", new XAttribute("Sdk", "Microsoft.NET.Sdk"),
            new XElement("PropertyGroup",
                new XElement("AssemblyName", assembly),
                new XElement("RootNamespace", assembly),
                new XElement("OutputType", "Library")),
            items)).Save(path);
        return path;
    }


    static string Errors(string log)
    {
        var errors = log.Split('\n').Where(l => l.Contains(": error ", StringComparison.Ordinal)).Distinct().ToList();
        return errors.Count > 0 ? string.Join("\n", errors) : log;
    }

    static string? ProjectOf(string path)
    {
        foreach (var (folder, project) in s_projects)
            if (path.StartsWith(folder, StringComparison.Ordinal)) return project;
        return null;
    }

    /// <summary>The C# and diff blocks of every how-to page, in page order.</summary>
    public static List<Example> ReadPages()
    {
        var list = new List<Example>();
        foreach (var page in Directory.GetFiles(System.IO.Path.Combine(Repository.Root, "docs", "how-to"), "*.md").Order(StringComparer.Ordinal))
        {
            var lines = File.ReadAllLines(page);
            int proseFrom = 0;
            for (int i = 0; i < lines.Length; i++)
            {
                if (!lines[i].StartsWith("```", StringComparison.Ordinal)) continue;
                var kind = lines[i][3..].Trim();
                int end = Array.FindIndex(lines, i + 1, l => l.StartsWith("```", StringComparison.Ordinal));
                Assert.True(end > i, $"{page}:{i + 1}: a code block that does not end");
                if (kind is "csharp" or "diff")
                {
                    var prose = string.Join("\n", lines[proseFrom..i]);
                    var named = FileName().Matches(prose);
                    var name = System.IO.Path.GetFileName(page);
                    Assert.True(named.Count > 0, $"{name}:{i + 1}: a {kind} block whose file is not named before it (`path/File.cs`)");
                    list.Add(new Example(name, i + 1, named[^1].Groups[1].Value, kind == "diff", string.Join("\n", lines[(i + 1)..end]) + "\n"));
                }
                i = end;
                proseFrom = end + 1;
            }
        }
        return list;
    }

    /// <summary>
    /// Applies a change block to a file's text: its lines marked ' ' and '-' must stand together in the file, and are
    /// replaced by those marked ' ' and '+'. "@@" lines separate the parts of a change.
    /// </summary>
    public static string Apply(Example change, string text)
    {
        var lines = text.ReplaceLineEndings("\n").Split('\n').ToList();
        foreach (var hunk in change.Text.TrimEnd('\n').Split('\n').Aggregate(new List<List<string>> { new() }, (parts, l) =>
                 {
                     if (l.StartsWith("@@", StringComparison.Ordinal)) parts.Add(new());
                     else parts[^1].Add(l);
                     return parts;
                 }).Where(h => h.Count > 0))
        {
            var before = hunk.Where(l => !l.StartsWith('+')).Select(Body).ToList();
            var after = hunk.Where(l => !l.StartsWith('-')).Select(Body).ToList();
            int at = Enumerable.Range(0, Math.Max(0, lines.Count - before.Count + 1))
                .FirstOrDefault(i => before.Select((b, k) => lines[i + k].TrimEnd() == b.TrimEnd()).All(x => x), -1);
            Assert.True(at >= 0, $"{change}: the change no longer applies; these lines are not in the file together:\n" + string.Join("\n", before));
            lines.RemoveRange(at, before.Count);
            lines.InsertRange(at, after);
        }
        return string.Join("\n", lines);
    }

    static string Body(string line) => line.Length == 0 ? "" : line[1..];

    [GeneratedRegex(@"`((?:src|tests)/[^`\s]+\.cs)`")]
    private static partial Regex FileName();
}
