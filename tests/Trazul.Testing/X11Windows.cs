using System.Runtime.InteropServices;

namespace Trazul.Testing;

/// <summary>
/// Talks to an X display as a window manager would: asks a top-level window to close (the close button's
/// WM_DELETE_WINDOW message), so a test can end a windowed run the way a player does.
/// </summary>
public static class X11Windows
{
    const string LIB = "libX11.so.6";

    /// <summary>
    /// Sends WM_DELETE_WINDOW to every top-level window titled <paramref name="title"/> on <paramref name="display"/>;
    /// false when the display cannot be opened or no such window is there (yet).
    /// </summary>
    public static bool RequestClose(string display, string title)
    {
        var d = XOpenDisplay(display);
        if (d == IntPtr.Zero) return false;
        try
        {
            var root = XDefaultRootWindow(d);
            if (XQueryTree(d, root, out _, out _, out var children, out uint count) == 0) return false;
            bool sent = false;
            try
            {
                var protocols = XInternAtom(d, "WM_PROTOCOLS", false);
                var delete = XInternAtom(d, "WM_DELETE_WINDOW", false);
                for (int i = 0; i < count; i++)
                {
                    var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                    if (Title(d, window) != title) continue;
                    var e = new ClientMessage { Type = ClientMessageType, Window = window, MessageType = protocols, Format = 32, Data0 = (nint)delete };
                    sent |= XSendEvent(d, window, false, 0, ref e) != 0;
                }
            }
            finally { if (children != IntPtr.Zero) XFree(children); }
            XFlush(d);
            return sent;
        }
        finally { XCloseDisplay(d); }
    }

    static string? Title(IntPtr d, nuint window)
    {
        if (XFetchName(d, window, out var name) == 0 || name == IntPtr.Zero) return null;
        try { return Marshal.PtrToStringUTF8(name); }
        finally { XFree(name); }
    }

    const int ClientMessageType = 33;

    // XClientMessageEvent inside the 192-byte XEvent union (LP64 layout).
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct ClientMessage
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
    }

    [DllImport(LIB)] static extern IntPtr XOpenDisplay(string name);
    [DllImport(LIB)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(LIB)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(LIB)] static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);
    [DllImport(LIB)] static extern int XFetchName(IntPtr display, nuint window, out IntPtr name);
    [DllImport(LIB)] static extern nuint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(LIB)] static extern int XSendEvent(IntPtr display, nuint window, bool propagate, nint mask, ref ClientMessage e);
    [DllImport(LIB)] static extern int XFlush(IntPtr display);
    [DllImport(LIB)] static extern int XFree(IntPtr data);
}
