using System.Text;
using Raylib_cs;
using Trazul.Engine.Rendering;
using EngineFont = Trazul.Engine.Rendering.Font;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Fonts for the window: the system's sans-serif and monospace faces (found through fontconfig), loaded once at a
/// large size and scaled when drawn; Raylib's built-in face when no file is found. Measures with the real glyphs.
/// </summary>
internal sealed unsafe class RaylibFontService : IFontService, IDisposable
{
    const int LoadSize = 48;
    readonly List<Raylib_cs.Font> _loaded = new();
    readonly List<bool> _owned = new();
    readonly EngineFont _sans, _mono;
    byte[] _utf8 = new byte[256];

    /// <summary>Loads the default faces now (needs the window).</summary>
    public RaylibFontService() : this(null) { }

    /// <summary>
    /// Takes the default faces from <paramref name="prepared"/> (read and rasterised while the window opened), or loads
    /// them now when there is none; needs the window, which their textures are made for.
    /// </summary>
    internal RaylibFontService(DefaultFaces? prepared)
    {
        prepared ??= DefaultFaces.Rasterise();
        _sans = Finish("sans-serif", FontFamily.SansSerif, prepared.Sans);
        _mono = Finish("monospace", FontFamily.Monospace, prepared.Mono);
    }

    /// <summary>The default faces rasterised without the window: file reading and glyph drawing, no texture yet.</summary>
    internal sealed class DefaultFaces
    {
        public RasterisedFace? Sans, Mono;

        /// <summary>Finds and rasterises both faces; any thread, no window needed.</summary>
        public static DefaultFaces Rasterise() => new() { Sans = RasterisedFace.Of(FontLocator.Find("sans-serif")), Mono = RasterisedFace.Of(FontLocator.Find("monospace")) };

        /// <summary>Starts <see cref="Rasterise"/> on a worker thread.</summary>
        public static Task<DefaultFaces> RasteriseInBackground() => Task.Run(Rasterise);

        /// <summary>Frees what was rasterised and not taken (the window did not open).</summary>
        public void Release()
        {
            Sans?.Release();
            Mono?.Release();
            Sans = Mono = null;
        }
    }

    readonly Dictionary<string, EngineFont> _named = new(StringComparer.Ordinal);

    public EngineFont GetFontByName(string systemFontName)
    {
        if (string.IsNullOrWhiteSpace(systemFontName)) return _sans;
        // The name goes to fc-match as an argument: one that reads as an option, or spans lines, is no font name.
        if (systemFontName.StartsWith('-') || systemFontName.Contains('\n'))
        {
            Debug.LogWarning("Font name " + LogText.Quote(systemFontName) + " is not a system font name; using the default font");
            return _sans;
        }
        if (_named.TryGetValue(systemFontName, out var known)) return known;
        var family = systemFontName.Contains("mono", StringComparison.OrdinalIgnoreCase) ? FontFamily.Monospace : FontFamily.SansSerif;
        var path = FontLocator.Find(systemFontName);
        // One loaded face per file: two names that fontconfig matches to one file share it.
        foreach (var f in _named.Values)
            if (f.Path is not null && f.Path == path) return _named[systemFontName] = f;
        if (path is not null && path == _sans.Path) return _named[systemFontName] = _sans;
        if (path is not null && path == _mono.Path) return _named[systemFontName] = _mono;
        var font = Load(systemFontName, family);
        return _named[systemFontName] = font.Path is null ? _sans : font;
    }

    EngineFont Load(string pattern, FontFamily family) => Finish(pattern, family, RasterisedFace.Of(FontLocator.Find(pattern)));

    // The face's texture made from its atlas (window's thread), or the built-in face when no file was found or read.
    EngineFont Finish(string pattern, FontFamily family, RasterisedFace? face)
    {
        Raylib_cs.Font f = default;
        bool owned = false;
        string? path = face?.Path;
        if (face is not null && face.TryMakeFont(out f))
        {
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            owned = true;
        }
        else if (path is not null)
        {
            Debug.LogWarning($"Font {path} could not be loaded; using the built-in font");
            path = null;
        }
        else Debug.LogWarning($"No {pattern} font found through fontconfig; using the built-in font");
        if (!owned) f = Raylib_cs.Raylib.GetFontDefault();
        _loaded.Add(f);
        _owned.Add(owned);
        return new EngineFont(path is null ? "Built-in" : Path.GetFileNameWithoutExtension(path), family, path) { Handle = _loaded.Count - 1 };
    }

    /// <summary>
    /// A face's glyphs drawn into an atlas image, as the library's own font loading does before it makes the texture
    /// (same size, glyphs, padding and packing), so the drawing work can be done away from the window's thread.
    /// </summary>
    internal sealed class RasterisedFace
    {
        // The library's padding around each glyph in the atlas, as its own loader uses.
        const int GlyphPadding = 4;

        public readonly string Path;
        GlyphInfo* _glyphs;
        Rectangle* _recs;
        Image _atlas;
        readonly int _count;

        RasterisedFace(string path, GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count)
        {
            Path = path;
            _glyphs = glyphs;
            _recs = recs;
            _atlas = atlas;
            _count = count;
        }

        // Latin-1 plus a few symbols the interface uses.
        static int[] Codepoints()
        {
            var codepoints = new List<int>();
            for (int c = 32; c < 127; c++) codepoints.Add(c);
            for (int c = 160; c < 256; c++) codepoints.Add(c);
            codepoints.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2713, 0x2715, 0x2605]);
            return codepoints.ToArray();
        }

        /// <summary>Reads and rasterises the file at <paramref name="path"/>; null without a path. A file that cannot be read or holds no glyphs gives a face that makes no font.</summary>
        public static RasterisedFace? Of(string? path)
        {
            if (path is null) return null;
            byte[] data;
            try { data = File.ReadAllBytes(path); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new RasterisedFace(path, null, null, default, 0); }
            var codepoints = Codepoints();
            GlyphInfo* glyphs;
            fixed (byte* d = data)
            fixed (int* cp = codepoints)
                glyphs = data.Length == 0 ? null : Raylib_cs.Raylib.LoadFontData(d, data.Length, LoadSize, cp, codepoints.Length, FontType.Default);
            if (glyphs is null) return new RasterisedFace(path, null, null, default, 0);
            Rectangle* recs;
            var atlas = Raylib_cs.Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
            // Each glyph keeps its piece of the atlas (with alpha), as the library's loader leaves it for image drawing.
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib_cs.Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib_cs.Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new RasterisedFace(path, glyphs, recs, atlas, codepoints.Length);
        }

        /// <summary>Makes the font with its texture (window's thread, once); false when nothing was rasterised.</summary>
        public bool TryMakeFont(out Raylib_cs.Font font)
        {
            font = default;
            if (_glyphs is null || _atlas.Data is null) return false;
            var texture = Raylib_cs.Raylib.LoadTextureFromImage(_atlas);
            Raylib_cs.Raylib.UnloadImage(_atlas);
            _atlas = default;
            if (texture.Id == 0)
            {
                Release();
                return false;
            }
            font = new Raylib_cs.Font { BaseSize = LoadSize, GlyphCount = _count, GlyphPadding = GlyphPadding, Texture = texture, Recs = _recs, Glyphs = _glyphs };
            // The font owns them now: unloading it frees them.
            _glyphs = null;
            _recs = null;
            return true;
        }

        /// <summary>Frees what the font did not take.</summary>
        public void Release()
        {
            if (_atlas.Data is not null) Raylib_cs.Raylib.UnloadImage(_atlas);
            _atlas = default;
            if (_glyphs is not null) Raylib_cs.Raylib.UnloadFontData(_glyphs, _count);
            _glyphs = null;
            if (_recs is not null) Raylib_cs.Raylib.MemFree(_recs);
            _recs = null;
        }
    }

    public EngineFont GetFont(FontFamily family) => family == FontFamily.Monospace ? _mono : _sans;

    public Raylib_cs.Font Resolve(EngineFont? font)
    {
        int h = font is null ? _sans.Handle : font.Handle;
        return (uint)h < (uint)_loaded.Count ? _loaded[h] : _loaded[_sans.Handle];
    }

    public float LineHeight(EngineFont? font, float size) => size * 1.2f;

    /// <summary>Spacing between glyphs for a size (Raylib adds it after every glyph).</summary>
    public static float Spacing(float size) => size / 48f;

    public Vector2 MeasureText(EngineFont? font, ReadOnlySpan<char> text, float size)
    {
        if (text.Length == 0) return new Vector2(0, size);
        var f = Resolve(font);
        float widest = 0;
        int lines = 0;
        foreach (var line in text.EnumerateLines())
        {
            lines++;
            widest = MathF.Max(widest, MeasureLine(f, line, size));
        }
        return new Vector2(widest, size + (lines - 1) * LineHeight(font, size));
    }

    internal float MeasureLine(Raylib_cs.Font f, ReadOnlySpan<char> line, float size)
    {
        if (line.Length == 0) return 0;
        fixed (byte* p = Encode(line)) return Raylib_cs.Raylib.MeasureTextEx(f, (sbyte*)p, size, Spacing(size)).X;
    }

    /// <summary>Draws one line (no '\n') with its top-left corner at a position.</summary>
    internal void DrawLine(Raylib_cs.Font f, ReadOnlySpan<char> line, Vector2 position, float size, Raylib_cs.Color color)
    {
        if (line.Length == 0) return;
        fixed (byte* p = Encode(line)) Raylib_cs.Raylib.DrawTextEx(f, (sbyte*)p, position, size, Spacing(size), color);
    }

    // Null-terminated UTF-8 in a reused buffer.
    byte[] Encode(ReadOnlySpan<char> s)
    {
        int max = Encoding.UTF8.GetMaxByteCount(s.Length) + 1;
        if (_utf8.Length < max) _utf8 = new byte[Math.Max(max, _utf8.Length * 2)];
        int n = Encoding.UTF8.GetBytes(s, _utf8);
        _utf8[n] = 0;
        return _utf8;
    }

    public void Dispose()
    {
        for (int i = 0; i < _loaded.Count; i++) if (_owned[i]) Raylib_cs.Raylib.UnloadFont(_loaded[i]);
        _loaded.Clear();
    }
}
