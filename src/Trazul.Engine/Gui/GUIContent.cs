using Trazul.Engine.Rendering;
namespace Trazul.Engine.Gui;

/// <summary>What a control shows: text, an image (a texture), and a tooltip.</summary>
public class GUIContent
{
    /// <summary>Empty content.</summary>
    public static readonly GUIContent none = new("");

    public string text = "";
    public Texture2D? image;
    public string tooltip = "";

    public GUIContent() { }
    public GUIContent(string? text) => this.text = text ?? "";
    public GUIContent(string? text, Texture2D? image) { this.text = text ?? ""; this.image = image; }
    public GUIContent(string? text, string? tooltip) { this.text = text ?? ""; this.tooltip = tooltip ?? ""; }
    public GUIContent(Texture2D? image) => this.image = image;
    public GUIContent(GUIContent src) { text = src.text; image = src.image; tooltip = src.tooltip; }

    [ThreadStatic] static GUIContent? _temp;

    /// <summary>A shared content object for one call (text only); not to be kept.</summary>
    internal static GUIContent Temp(string? text)
    {
        var t = _temp ??= new GUIContent();
        t.text = text ?? ""; t.image = null; t.tooltip = "";
        return t;
    }

    internal static GUIContent Temp(Texture2D? image)
    {
        var t = _temp ??= new GUIContent();
        t.text = ""; t.image = image; t.tooltip = "";
        return t;
    }
}
