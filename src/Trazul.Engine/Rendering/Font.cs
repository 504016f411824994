namespace Trazul.Engine.Rendering;

/// <summary>
/// A typeface resource. The engine's fonts come from the system (a sans-serif and a monospace family) through the
/// <see cref="IFontService"/>; the back end resolves <see cref="Handle"/> to its own loaded font.
/// </summary>
public sealed class Font : EngineObject
{
    /// <summary>Creates a font handle of a family; <paramref name="path"/> is the font file, or null for the back end's built-in face.</summary>
    public Font(string name, FontFamily family, string? path)
    {
        this.name = name;
        Family = family;
        Path = path;
    }

    /// <summary>The family this face stands for.</summary>
    public FontFamily Family { get; }

    /// <summary>The font file on disk, or null when the built-in face is used.</summary>
    public string? Path { get; }

    /// <summary>Back-end slot of the loaded face (set by the back end; 0 before loading).</summary>
    public int Handle { get; set; }

    /// <summary>The default sans-serif face of the current runtime.</summary>
    public static Font Default => EngineRuntime.Current.GetSystem<RenderSystem>().Fonts.GetFont(FontFamily.SansSerif);

    /// <summary>
    /// A face found on the system by its name through fontconfig ("DejaVu Serif", "Noto Sans:bold"); the best match
    /// fontconfig gives, or the default face when nothing can be loaded. Faces scale when drawn, so
    /// <paramref name="size"/> only says the size the caller means to draw at.
    /// </summary>
    public static Font CreateDynamicFontFromOSFont(string fontname, int size)
        => EngineRuntime.Current.GetSystem<RenderSystem>().Fonts.GetFontByName(fontname ?? "");

    /// <summary>The default monospace face of the current runtime.</summary>
    public static Font Monospace => EngineRuntime.Current.GetSystem<RenderSystem>().Fonts.GetFont(FontFamily.Monospace);
}
