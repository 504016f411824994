/*
 * Runs FileHelper against real files in a temporary data folder and checks both what lands on disk
 * and how failures are reported. xUnit builds a new instance of the class for each test, so each
 * gets its own TestDataFolder, disposed afterwards. Most tests lay out a small tree through `P`,
 * call one operation, then look at which files survived. Failures show up as a false result, a
 * logged message or an exception, depending on the method.
 */
using KelvoEngine;

namespace Trazul.Tests.Core.Files;

public sealed class FileHelperTests : IDisposable
{
    readonly TestDataFolder _data = new();

    string _root => _data.Path;

    public void Dispose() => _data.Dispose();

    /// <summary>
    /// Builds a path below the test folder, so a call with several parts names nested folders
    /// without fixing a separator.
    /// </summary>
    string P(params string[] parts) => Path.Combine([_root, .. parts]);

    [Theory]
    [InlineData("/data/x.txt", "file:///data/x.txt")]
    [InlineData("C:/data/x.txt", "file:///C:/data/x.txt")]
    [InlineData("", "file:///")]
    [InlineData(null, "file:///")]
    public void Local_file_addresses(string? path, string expected) => Assert.Equal(expected, FileHelper.AddLocalFileUrlScheme(path));

    [Fact]
    public void WriteTextFile_creates_folders_and_reports_failures()
    {
        FileHelper.WriteTextFile(P("a", "b", "c.txt"), "héllo");
        Assert.Equal("héllo", File.ReadAllText(P("a", "b", "c.txt")));
        // The é is stored as C3 A9 in UTF-8. Finding C3 at index 1, right after the h, also shows
        // that no byte order mark was written; with one, index 1 would hold BB.
        Assert.Equal(0xC3, File.ReadAllBytes(P("a", "b", "c.txt"))[1]);
        FileHelper.WriteTextFile(P("lines.txt"), new[] { "x", "y" });
        // Each line ends in a bare \n, the last one included, whatever newline the platform uses.
        Assert.Equal("x\ny\n", File.ReadAllText(P("lines.txt")));

        using var log = new LogCapture();
        // The path is an existing folder, so the write must fail; the failure is logged as a
        // warning and not thrown.
        FileHelper.WriteTextFile(P("a", "b"), "into a folder");
        Assert.True(log.Has("Warning", "[FileHelper] WriteTextFile: Failed to write file:" + P("a", "b")));
    }

    [Fact]
    public void ForEachLine_edits_and_always_ends()
    {
        File.WriteAllLines(P("in.txt"), ["a", "drop", "b", "c"]);
        var seen = new List<string>();
        // The returned number is added to the index on top of the normal step of one. Removing
        // "drop" at 1 returns -1, so index 1 is read again and gives "b"; inserting "b2" at 2
        // returns 1, so the walk goes from 1 to 3 and reads "c" without visiting the new line.
        FileHelper.ForEachLine(P("in.txt"), (lines, i) =>
        {
            seen.Add(lines[i]);
            if (lines[i] == "drop") { lines.RemoveAt(i); return -1; }
            if (lines[i] == "b") { lines.Insert(i + 1, "b2"); return 1; }
            return 0;
        }, P("out", "o.txt"));
        Assert.Equal(new[] { "a", "drop", "b", "c" }, seen);
        Assert.Equal(new[] { "a", "b", "b2", "c" }, File.ReadAllLines(P("out", "o.txt")));

        // An action that steps backwards without removing anything would loop for ever; the walk moves on.
        int calls = 0;
        FileHelper.ForEachLine(P("in.txt"), (_, _) => { calls++; return -5; });
        Assert.Equal(4, calls);

        // A null action is allowed and makes the call a plain line-by-line copy.
        FileHelper.ForEachLine(P("in.txt"), null, P("copy.txt"));
        Assert.Equal(File.ReadAllLines(P("in.txt")), File.ReadAllLines(P("copy.txt")));

        using var log = new LogCapture();
        // A read failure is logged and also reaches the caller, unlike a failed WriteTextFile.
        Assert.ThrowsAny<IOException>(() => FileHelper.ForEachLine(P("missing.txt"), null));
        Assert.True(log.Has("Error", "Failed to read file: " + P("missing.txt")));
    }

    [Fact]
    public void Safe_file_operations_refuse_to_overwrite()
    {
        File.WriteAllText(P("a.txt"), "A");
        File.WriteAllText(P("b.txt"), "B");
        Assert.False(FileHelper.SafeMoveFile(P("a.txt"), P("b.txt")));
        Assert.Equal("A", File.ReadAllText(P("a.txt")));
        Assert.Equal("B", File.ReadAllText(P("b.txt")));
        Assert.False(FileHelper.SafeCopyFile(P("a.txt"), P("b.txt")));
        // The copy creates the missing folder `sub` and leaves a.txt in place, which the move
        // after it relies on.
        Assert.True(FileHelper.SafeCopyFile(P("a.txt"), P("sub", "a2.txt")));
        Assert.True(FileHelper.SafeMoveFile(P("a.txt"), P("sub2", "a3.txt")));
        Assert.False(File.Exists(P("a.txt")));
        Assert.True(FileHelper.SafeDeleteFile(P("b.txt")));
        Assert.False(FileHelper.SafeDeleteDirectory(P("nope"), true));
        Assert.True(FileHelper.SafeDeleteDirectory(P("sub"), true));
    }

    [Fact]
    public void SafeMoveDirectory_replaces_the_target_and_keeps_it_when_the_move_fails()
    {
        FileHelper.WriteTextFile(P("src", "new.txt"), "new");
        FileHelper.WriteTextFile(P("dst", "old.txt"), "old");
        Assert.True(FileHelper.SafeMoveDirectory(P("src"), P("dst")));
        Assert.True(File.Exists(P("dst", "new.txt")));
        Assert.False(File.Exists(P("dst", "old.txt")));
        Assert.False(Directory.Exists(P("src")));
        // Only `dst` may remain in the test folder, so nothing set aside during the replacement is
        // left behind.
        Assert.Single(Directory.GetDirectories(_root));

        // A source that cannot be moved must not cost the target its contents.
        Assert.False(FileHelper.SafeMoveDirectory(P("missing"), P("dst")));
        Assert.True(File.Exists(P("dst", "new.txt")));
        // A folder cannot move into itself, and in the next call the target is the parent of the
        // source, so clearing the target first would destroy the source. Both must be refused with
        // the contents intact.
        Assert.False(FileHelper.SafeMoveDirectory(P("dst"), P("dst", "inner")));
        Assert.False(FileHelper.SafeMoveDirectory(P("dst"), _root));
        Assert.True(File.Exists(P("dst", "new.txt")));
    }

    [Fact]
    public void SafeMoveDirectoryContents_keeps_clashing_files_and_replaces_folders()
    {
        FileHelper.WriteTextFile(P("s", "f.txt"), "s");
        FileHelper.WriteTextFile(P("s", "g.txt"), "g");
        FileHelper.WriteTextFile(P("s", "d", "x.txt"), "x");
        FileHelper.WriteTextFile(P("t", "f.txt"), "t");
        FileHelper.WriteTextFile(P("t", "d", "y.txt"), "y");
        // Files and folders are treated differently: the clashing f.txt stays on both sides, while
        // the folder `d` is replaced as a whole, so y.txt disappears and is not merged with x.txt.
        FileHelper.SafeMoveDirectoryContents(P("s"), P("t"));
        Assert.Equal("s", File.ReadAllText(P("s", "f.txt")));
        Assert.Equal("t", File.ReadAllText(P("t", "f.txt")));
        Assert.True(File.Exists(P("t", "g.txt")));
        Assert.True(File.Exists(P("t", "d", "x.txt")));
        Assert.False(File.Exists(P("t", "d", "y.txt")));
    }

    [Fact]
    public void DirectoryCopy_filters_renames_and_refuses_escapes_and_self_copies()
    {
        FileHelper.WriteTextFile(P("s", "keep.txt"), "k");
        FileHelper.WriteTextFile(P("s", "skip.log"), "s");
        FileHelper.WriteTextFile(P("s", "inner", "deep.txt"), "d");
        FileHelper.WriteTextFile(P("s", "inner", "deep.log"), "d");
        FileHelper.WriteTextFile(P("s", "evil.txt"), "e");
        using var log = new LogCapture();
        // The callback gets the name by reference, so it can both rename a file and, by returning
        // false, leave it out. For evil.txt it returns a name that resolves to the test folder
        // itself, outside `t`, and the copy must refuse it.
        FileHelper.DirectoryCopy(P("s"), P("t"), true, (ref string name) =>
        {
            if (name.EndsWith(".log")) return false;
            name = name == "evil.txt" ? "../escaped.txt" : "c_" + name;
            return true;
        });
        Assert.True(File.Exists(P("t", "c_keep.txt")));
        // `inner` keeps its name without the c_ prefix, so the callback is applied to files at
        // each level but not to folder names.
        Assert.True(File.Exists(P("t", "inner", "c_deep.txt")));
        Assert.False(File.Exists(P("t", "skip.log")));
        Assert.False(File.Exists(P("t", "inner", "deep.log")));
        Assert.False(File.Exists(P("escaped.txt")));
        Assert.True(log.Has("Warning", "Refused file name outside the destination"));

        // Copying into a folder below the source could feed the copy its own output, so the call
        // stops before creating the destination.
        FileHelper.DirectoryCopy(P("s"), P("s", "inner", "copy"));
        Assert.False(Directory.Exists(P("s", "inner", "copy")));
        Assert.True(log.Has("Error", "Destination is inside the source"));

        FileHelper.DirectoryCopy(P("s"), P("flat"), false);
        Assert.False(Directory.Exists(P("flat", "inner")));
        FileHelper.DirectoryCopy(P("none"), P("x"));
        Assert.False(Directory.Exists(P("x")));
    }

    /// <summary>
    /// Dots are resolved before the check: a/../b ends up as b inside the root, while
    /// a/../../outside climbs one level above it. The root itself, reached by a single dot, counts
    /// as inside.
    /// </summary>
    [Theory]
    [InlineData("downloads/a.bin", true)]
    [InlineData(".", true)]
    [InlineData("a/../b", true)]
    [InlineData("../outside", false)]
    [InlineData("a/../../outside", false)]
    [InlineData("/etc/passwd", false)]
    public void IsPathUnderRoot_resolves_dots_and_rooted_parts(string relative, bool expected)
    {
        Assert.Equal(expected, FileHelper.IsPathUnderRoot(_root, FileHelper.CombinePaths(_root, relative)));
        // The sibling's path starts with the same text as the root, so a bare prefix comparison
        // would wrongly accept it.
        Assert.False(FileHelper.IsPathUnderRoot(_root, _root + "-sibling"));
    }

    [Fact]
    public void Walks_visit_matching_entries_and_skip_missing_folders()
    {
        FileHelper.WriteTextFile(P("w", "a.txt"), "");
        FileHelper.WriteTextFile(P("w", "b.bin"), "");
        Directory.CreateDirectory(P("w", "d1"));
        var files = new List<string>();
        FileHelper.ForEachFileInDirectory(P("w"), f => files.Add(f.Name), f => f.Extension == ".txt");
        Assert.Equal(new[] { "a.txt" }, files);
        var dirs = new List<string>();
        FileHelper.ForEachSubDirectory(P("w"), d => dirs.Add(d.Name));
        Assert.Equal(new[] { "d1" }, dirs);
        // The callback throws if it is ever called, so getting past this line shows that a missing
        // folder yields no visits and no error.
        FileHelper.ForEachFileInDirectory(P("missing"), _ => throw new Exception());
        Assert.Equal(Path.Combine("x", "y"), FileHelper.CombinePaths("x", "y"));
    }
}
