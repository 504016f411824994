using Process = System.Diagnostics.Process;
using System.Globalization;
using Trazul.Engine;

namespace Trazul.Desktop;

/// <summary>
/// Logs how long a windowed start took, counted from the process's start (the runtime's own start included, as a
/// player waits for it): when the window opened and when the first frame was drawn. The game itself logs the frame
/// in which the player can first move ("[Player] free to move"); the start-up benchmark times all three.
/// </summary>
internal sealed class StartUpTimes
{
    /// <summary>The start of the line logged when the window has opened.</summary>
    public const string WindowOpen = "Start-up: the window is open";

    /// <summary>The start of the line logged when the first frame has been drawn.</summary>
    public const string FirstFrame = "Start-up: the first frame is drawn";

    readonly DateTime _processStart;

    public StartUpTimes()
    {
        try { _processStart = Process.GetCurrentProcess().StartTime; }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            // Without the process's start time the figures count from the program's own start.
            _processStart = DateTime.Now;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double Elapsed => (DateTime.Now - _processStart).TotalMilliseconds;

    public void WindowOpened() => Debug.Log(Line(WindowOpen));

    public void FirstFrameDrawn() => Debug.Log(Line(FirstFrame));

    string Line(string what) => string.Create(CultureInfo.InvariantCulture, $"{what} {Elapsed:F0} ms after the program started");
}
