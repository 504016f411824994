using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Trazul.Engine.Raylib.Audio;

/// <summary>
/// Keeps the sound library's device probe quiet: without a sound card ALSA prints a few dozen lines of its
/// configuration search, and the engine says in one warning what they mean. ALSA's error handler is swapped for one
/// that drops them while the probe runs, and Raylib's messages from the probing thread are dropped. Nothing
/// process-wide is redirected, so the window opening at the same time on another thread keeps its own messages.
/// Where ALSA is not installed nothing needs quieting.
/// </summary>
internal readonly struct QuietNativeOutput : IDisposable
{
    readonly bool _alsaQuiet;
    readonly RaylibLog.ThreadSilence _raylib;

    QuietNativeOutput(bool alsaQuiet, RaylibLog.ThreadSilence raylib)
    {
        _alsaQuiet = alsaQuiet;
        _raylib = raylib;
    }

    /// <summary>Starts the quiet spell on this thread; dispose on the same thread to end it.</summary>
    public static unsafe QuietNativeOutput Begin()
    {
        bool alsa = false;
        if (OperatingSystem.IsLinux())
        {
            try { alsa = snd_lib_error_set_handler(&Ignore) == 0; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        return new QuietNativeOutput(alsa, RaylibLog.SilenceThisThread());
    }

    public unsafe void Dispose()
    {
        _raylib.Dispose();
        // Null gives ALSA its own handler back: later errors (a device lost in play) are printed as usual.
        if (_alsaQuiet) snd_lib_error_set_handler(null);
    }

    // ALSA's handler takes a printf-style list after these; a handler that reads none of it may ignore it.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Ignore(nint file, int line, nint function, int error, nint format) { }

    [DllImport("libasound.so.2")]
    static extern unsafe int snd_lib_error_set_handler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
