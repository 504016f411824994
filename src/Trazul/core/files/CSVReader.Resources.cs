using Trazul.Engine;

namespace KelvoEngine;

public static partial class CSVReader
{
    /// <summary>The rows of the text resource of that name; an empty list, with an error, when there is no such resource.</summary>
    public static List<Dictionary<string, object>> Read(string file)
    {
        var asset = Resources.Load<TextAsset>(file);
        if (asset == null)
        {
            CoreLog.Error(LOG_TAG + "Read: Missing text resource: " + file);
            return new List<Dictionary<string, object>>();
        }
        return ReadText(asset.text);
    }
}
