using System.Text.RegularExpressions;

namespace Trazul.Engine.Tests.Conventions;

/// <summary>
/// How the repository reads to a newcomer: no source file so long that it does several jobs (split a file along its
/// sections, as partial classes), and test namespaces that follow their folders, so a test is found where its name says.
/// </summary>
public partial class SourceLayoutTests
{
    /// <summary>The most lines a file under src/ may have.</summary>
    public const int MaxLines = 600;

    [Fact]
    public void No_source_file_is_longer_than_the_limit()
    {
        var tooLong = new List<string>();
        foreach (var file in CodeFiles(Path.Combine(Repository.Root, "src")))
        {
            int lines = File.ReadLines(file).Count();
            if (lines > MaxLines) tooLong.Add($"{Path.GetRelativePath(Repository.Root, file)}: {lines} lines");
        }
        Assert.True(tooLong.Count == 0,
            $"files over {MaxLines} lines (split each along its sections, as partial classes):\n" + string.Join("\n", tooLong));
    }

    [Fact]
    public void Test_namespaces_follow_their_folders()
    {
        var tests = Path.Combine(Repository.Root, "tests");
        var astray = new List<string>();
        foreach (var file in CodeFiles(tests))
        {
            var declared = NamespaceLine().Match(File.ReadAllText(file));
            if (!declared.Success) continue;   // assembly attributes
            var expected = Path.GetRelativePath(tests, Path.GetDirectoryName(file)!).Replace(Path.DirectorySeparatorChar, '.');
            if (declared.Groups[1].Value != expected) astray.Add($"{Path.GetRelativePath(Repository.Root, file)}: namespace {declared.Groups[1].Value}, folder says {expected}");
        }
        Assert.True(astray.Count == 0, "test namespaces that do not follow their folders:\n" + string.Join("\n", astray));
    }

    // The C# files of a tree, leaving out build output.
    static IEnumerable<string> CodeFiles(string root)
    {
        var sep = Path.DirectorySeparatorChar;
        return Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{sep}obj{sep}", StringComparison.Ordinal) && !f.Contains($"{sep}bin{sep}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }

    [GeneratedRegex(@"^namespace\s+([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();
}
