using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib.Audio;

/// <summary>
/// Points the process's standard error at /dev/null while native code that cannot be told to be quiet runs. The sound
/// library's device probe makes ALSA print a few dozen lines of its configuration search when there is no sound card;
/// the engine says in one warning what they mean. Only on Linux; elsewhere (or if any step fails) nothing is redirected.
/// </summary>
internal readonly struct QuietNativeOutput : IDisposable
{
    const int StandardError = 2;
    const int WriteOnly = 1;
    readonly int _saved;

    QuietNativeOutput(int saved) => _saved = saved;

    /// <summary>Starts the quiet spell; dispose to give standard error back.</summary>
    public static QuietNativeOutput Begin()
    {
        if (!OperatingSystem.IsLinux()) return new QuietNativeOutput(-1);
        try
        {
            Console.Error.Flush();
            int saved = dup(StandardError);
            if (saved < 0) return new QuietNativeOutput(-1);
            int sink = open("/dev/null", WriteOnly);
            if (sink < 0 || dup2(sink, StandardError) < 0)
            {
                if (sink >= 0) close(sink);
                close(saved);
                return new QuietNativeOutput(-1);
            }
            close(sink);
            return new QuietNativeOutput(saved);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new QuietNativeOutput(-1);
        }
    }

    public void Dispose()
    {
        if (_saved < 0) return;
        dup2(_saved, StandardError);
        close(_saved);
    }

    [DllImport("libc", SetLastError = true)] static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] static extern int dup2(int fd, int fd2);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)] static extern int open(string path, int flags);
}
