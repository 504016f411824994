using System.Text;

namespace KelvoEngine;

/// <summary>
/// File-system helpers: text files written with their folder, walks over files and folders, line-by-line editing,
/// local file addresses, and Safe… copy, move and delete operations that answer false instead of failing.
/// </summary>
public static class FileHelper
{
    const string LOG_TAG = "[FileHelper] ";

    /// <summary>Works on the line at lineIdx (it may change, insert or remove lines) and returns how many further lines to skip.</summary>
    public delegate int DForEachLineAction(List<string> lines, int lineIdx);

    /// <summary>Decides whether a file is copied; it may change the name under which it is written.</summary>
    public delegate bool DDirectoryCopyFilter(ref string filename);

    static readonly UTF8Encoding Utf8NoBom = new(false);

    /// <summary>Creates the folder that holds <paramref name="filePath"/> (with its parents); a failure is logged as a warning.</summary>
    public static void EnsureContainingDirectoryExists(string filePath)
    {
        string? dir = null;
        try
        {
            dir = Path.GetDirectoryName(filePath);
            if (string.IsNullOrEmpty(dir)) return;
            Directory.CreateDirectory(dir);
        }
        catch (Exception)
        {
            CoreLog.Warning(LOG_TAG + "EnsureDirectoryExists: Failed to create directory: " + dir);
        }
    }

    /// <summary>Writes the whole text (UTF-8, no byte-order mark), replacing any file; a failure is logged as a warning.</summary>
    public static void WriteTextFile(string filePath, string fileContents)
    {
        EnsureContainingDirectoryExists(filePath);
        try
        {
            File.WriteAllText(filePath, fileContents, Utf8NoBom);
        }
        catch (Exception)
        {
            CoreLog.Warning(LOG_TAG + "WriteTextFile: Failed to write file:" + filePath);
        }
    }

    /// <summary>Writes one line per element, each ended by a line feed; a failure is logged as a warning.</summary>
    public static void WriteTextFile(string filePath, IEnumerable<string> fileLines)
    {
        EnsureContainingDirectoryExists(filePath);
        try
        {
            WriteLines(filePath, fileLines);
        }
        catch (Exception)
        {
            CoreLog.Warning(LOG_TAG + "WriteTextFile: Failed to write file:" + filePath);
        }
    }

    static void WriteLines(string filePath, IEnumerable<string> lines)
    {
        using var writer = new StreamWriter(filePath, false, Utf8NoBom) { NewLine = "\n" };
        foreach (var line in lines) writer.WriteLine(line);
    }

    /// <summary>"file://" + path for a path that begins with '/', "file:///" + path otherwise ("file:///" for none).</summary>
    public static string AddLocalFileUrlScheme(string? absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath)) return "file:///";
        return absolutePath.StartsWith('/') ? "file://" + absolutePath : "file:///" + absolutePath;
    }

    /// <summary>The parts joined with the platform's path join; a rooted part starts the path afresh.</summary>
    public static string CombinePaths(params string[] paths)
    {
        string result = "";
        foreach (var p in paths) result = Path.Combine(result, p);
        return result;
    }

    /// <summary>
    /// Whether <paramref name="path"/> (relative paths taken from <paramref name="root"/>) lies inside root or is root
    /// itself, after resolving "." and "..". Use it before touching a path built from outside input.
    /// </summary>
    public static bool IsPathUnderRoot(string root, string path)
    {
        if (string.IsNullOrEmpty(root) || path == null) return false;
        try
        {
            string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            string fullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path, fullRoot));
            var cmp = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
            if (string.Equals(fullPath, fullRoot, cmp)) return true;
            string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
            return fullPath.StartsWith(prefix, cmp);
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>The action for each top-level file of the folder that matches; nothing when the folder does not exist.</summary>
    public static void ForEachFileInDirectory(string dirPath, Action<FileInfo> action, Predicate<FileInfo>? match = null) =>
        ForEachFileInDirectory(new DirectoryInfo(dirPath), action, match);

    public static void ForEachFileInDirectory(DirectoryInfo dir, Action<FileInfo> action, Predicate<FileInfo>? match = null)
    {
        if (!dir.Exists) return;
        ForEachFile(dir.GetFiles(), action, match);
    }

    /// <summary>The action for each file that matches (every file without a test), in array order.</summary>
    public static void ForEachFile(FileInfo[] files, Action<FileInfo> action, Predicate<FileInfo>? match = null)
    {
        foreach (var f in files) if (match == null || match(f)) action(f);
    }

    /// <summary>The action for each direct subfolder that matches; nothing when the folder does not exist.</summary>
    public static void ForEachSubDirectory(string dirPath, Action<DirectoryInfo> action, Predicate<DirectoryInfo>? match = null) =>
        ForEachSubDirectory(new DirectoryInfo(dirPath), action, match);

    public static void ForEachSubDirectory(DirectoryInfo dir, Action<DirectoryInfo> action, Predicate<DirectoryInfo>? match = null)
    {
        if (!dir.Exists) return;
        ForEachDirectory(dir.GetDirectories(), action, match);
    }

    /// <summary>The action for each folder that matches, in array order.</summary>
    public static void ForEachDirectory(DirectoryInfo[] dirs, Action<DirectoryInfo> action, Predicate<DirectoryInfo>? match = null)
    {
        foreach (var d in dirs) if (match == null || match(d)) action(d);
    }

    /// <summary>
    /// Reads the file's lines, lets the action work through them (its result is the number of further lines to skip),
    /// then writes the lines to <paramref name="saveFilePath"/> when one is given. A read failure is logged and rethrown.
    /// The walk never goes backwards, and stays on a line only when the action removed lines, so it always ends.
    /// </summary>
    public static void ForEachLine(string filePath, DForEachLineAction? lineAction, string? saveFilePath = null)
    {
        List<string> lines;
        try
        {
            lines = new List<string>(File.ReadAllLines(filePath));
        }
        catch (Exception)
        {
            CoreLog.Error("Failed to read file: " + filePath);
            throw;
        }
        if (lineAction != null)
        {
            int idx = 0;
            while (idx < lines.Count)
            {
                int countBefore = lines.Count;
                int next = idx + lineAction(lines, idx) + 1;
                int least = lines.Count < countBefore ? idx : idx + 1;
                idx = Math.Max(next, least);
            }
        }
        if (!string.IsNullOrEmpty(saveFilePath))
        {
            EnsureContainingDirectoryExists(saveFilePath);
            WriteLines(saveFilePath, lines);
        }
    }

    /// <summary>Deletes the file; false when deleting failed.</summary>
    public static bool SafeDeleteFile(string file)
    {
        try { File.Delete(file); return true; }
        catch (Exception) { return false; }
    }

    /// <summary>Deletes the folder (with its contents when recursive); false on failure.</summary>
    public static bool SafeDeleteDirectory(string dir, bool recursive)
    {
        try { Directory.Delete(dir, recursive); return true; }
        catch (Exception) { return false; }
    }

    /// <summary>Copies the file, creating the target's folder; false when the target exists or the copy fails.</summary>
    public static bool SafeCopyFile(string fromFile, string toFile)
    {
        try
        {
            CreateContainingDirectory(toFile);
            File.Copy(fromFile, toFile, false);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>Moves the file, creating the target's folder; false (source kept) when the target exists or the move fails.</summary>
    public static bool SafeMoveFile(string fromFile, string toFile)
    {
        try
        {
            CreateContainingDirectory(toFile);
            File.Move(fromFile, toFile, false);
            return true;
        }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// Moves a folder to <paramref name="toDir"/>, replacing whatever stood there. The old target is set aside first
    /// and only deleted once the move has succeeded; when the move fails it is put back and the result is false.
    /// </summary>
    public static bool SafeMoveDirectory(string fromDir, string toDir)
    {
        string? aside = null;
        try
        {
            if (!Directory.Exists(fromDir)) return false;
            string fullFrom = Path.GetFullPath(fromDir), fullTo = Path.GetFullPath(toDir);
            // Replacing a folder by itself or by one of its own ancestors or descendants would lose data.
            if (IsPathUnderRoot(fullFrom, fullTo) || IsPathUnderRoot(fullTo, fullFrom)) return false;
            CreateContainingDirectory(fullTo);
            if (Directory.Exists(fullTo))
            {
                aside = fullTo + ".old-" + Guid.NewGuid().ToString("N");
                Directory.Move(fullTo, aside);
            }
            else if (File.Exists(fullTo))
            {
                return false;
            }
            Directory.Move(fullFrom, fullTo);
        }
        catch (Exception)
        {
            if (aside != null && Directory.Exists(aside) && !Directory.Exists(toDir))
            {
                try { Directory.Move(aside, toDir); } catch (Exception) { }
            }
            return false;
        }
        if (aside != null) SafeDeleteDirectory(aside, true);
        return true;
    }

    /// <summary>
    /// Moves the source's top-level files (a file whose name exists in the destination stays behind) and replaces
    /// same-named subfolders of the destination with the source's. Nothing when the source does not exist.
    /// </summary>
    public static void SafeMoveDirectoryContents(string sourceDirName, string destDirName)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists) return;
        try { Directory.CreateDirectory(destDirName); }
        catch (Exception) { return; }
        foreach (var f in source.GetFiles()) SafeMoveFile(f.FullName, Path.Combine(destDirName, f.Name));
        foreach (var d in source.GetDirectories()) SafeMoveDirectory(d.FullName, Path.Combine(destDirName, d.Name));
    }

    /// <summary>
    /// Copies the source's files (overwriting) and, when asked, its subfolders. The filter may refuse a file or rename it;
    /// a name that would leave the destination is refused with a warning. A destination inside the source is refused.
    /// </summary>
    public static void DirectoryCopy(string sourceDirName, string destDirName, bool copySubDirs = true, DDirectoryCopyFilter? filter = null)
    {
        var source = new DirectoryInfo(sourceDirName);
        if (!source.Exists) return;
        if (IsPathUnderRoot(source.FullName, destDirName))
        {
            // Copying a folder into itself would copy its own copy again, without end.
            CoreLog.Error(LOG_TAG + "DirectoryCopy: Destination is inside the source: " + destDirName);
            return;
        }
        CopyLevel(source, destDirName, copySubDirs, filter);
    }

    static void CopyLevel(DirectoryInfo source, string destDirName, bool copySubDirs, DDirectoryCopyFilter? filter)
    {
        Directory.CreateDirectory(destDirName);
        foreach (var file in source.GetFiles())
        {
            string name = file.Name;
            if (filter != null && !filter(ref name)) continue;
            string target = Path.Combine(destDirName, name);
            if (!IsPathUnderRoot(destDirName, target) || string.Equals(Path.GetFullPath(target), Path.GetFullPath(destDirName)))
            {
                CoreLog.Warning(LOG_TAG + "DirectoryCopy: Refused file name outside the destination: " + name);
                continue;
            }
            CreateContainingDirectory(target);
            file.CopyTo(target, true);
        }
        if (!copySubDirs) return;
        foreach (var sub in source.GetDirectories())
            CopyLevel(sub, Path.Combine(destDirName, sub.Name), true, filter);
    }

    static void CreateContainingDirectory(string filePath)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(filePath));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
    }
}
