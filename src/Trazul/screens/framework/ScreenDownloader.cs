using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Holds a reference to the screen loader for screens that would come from downloads.</summary>
public class ScreenDownloader : Behaviour
{
    public const string LOG_TAG = "[ScreenDownloader] ";

    public ScreenLoader? _loader;
}
