namespace KelvoEngine;

/// <summary>One screen the loader creates: its template and whether it is the screen to show once all are loaded.</summary>
[Serializable]
public class ScreenLoaderInfo
{
    public ScreenBase? screenBase;
    public bool immediatelyShowOnLoad;

    public ScreenLoaderInfo() { }

    public ScreenLoaderInfo(ScreenBase? template)
    {
        screenBase = template;
    }
}
