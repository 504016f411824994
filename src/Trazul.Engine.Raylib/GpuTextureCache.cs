/*
 * Keeps two tables keyed by engine texture object: uploaded copies of ordinary textures, and the
 * render targets that cameras draw into. Get serves drawing: it passes render targets on to
 * GetTarget and runs Upload for other textures whose version or size no longer matches their
 * entry. GPU objects outlive their engine texture until EndFrame's periodic sweep frees them, and
 * Dispose frees what remains. The calls create and free GPU objects, so they need the window to be
 * open.
 */
using Raylib_cs;
using EngineTexture = Trazul.Engine.Rendering.Texture2D;

namespace Trazul.Engine.Raylib;

/// <summary>
/// Engine textures uploaded to the GPU, refreshed when their version changes. Rows are flipped on upload so the GPU
/// image's first row is the engine texture's top row (engine pixels count rows from the bottom).
/// </summary>
internal sealed unsafe class GpuTextureCache : IDisposable
{
    /// <summary>
    /// Version, Width and Height describe the last upload; the starting -1 and zero sizes make a
    /// new entry differ from its texture, so the first Get uploads. A Texture.Id of 0 means nothing
    /// is on the GPU yet.
    /// </summary>
    sealed class Entry { public int Version = -1; public Raylib_cs.Texture2D Texture; public int Width, Height; }

    readonly Dictionary<EngineTexture, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    readonly List<EngineTexture> _stale = new();
    /// <summary>
    /// Shared by all uploads and only ever grown, so after a smaller texture just its first width *
    /// height pixels are current.
    /// </summary>
    Color32[] _scratch = [];
    int _frame;

    readonly Dictionary<EngineTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);

    /// <summary>The GPU target a camera draws into for a render-target texture, made at its first use.</summary>
    public RenderTexture2D GetTarget(EngineTexture texture)
    {
        if (_targets.TryGetValue(texture, out var rt)) return rt;
        rt = Raylib_cs.Raylib.LoadRenderTexture(texture.width, texture.height);
        Raylib_cs.Raylib.SetTextureFilter(rt.Texture, texture.filterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        _targets[texture] = rt;
        return rt;
    }

    public Raylib_cs.Texture2D Get(EngineTexture texture)
    {
        // A render target's image is what its camera drew (stored bottom-up: see RaylibCanvas.DrawTexture).
        if (texture.isRenderTarget) return GetTarget(texture).Texture;
        if (!_entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            _entries[texture] = e;
        }
        if (e.Version != texture.version || e.Width != texture.width || e.Height != texture.height) Upload(texture, e);
        return e.Texture;
    }

    void Upload(EngineTexture t, Entry e)
    {
        int n = t.width * t.height;
        if (_scratch.Length < n) _scratch = new Color32[n];
        var src = t.RawPixels;
        // With a height of 4, row 0 of the scratch takes source row 3 and row 3 takes source row
        // 0.
        for (int y = 0; y < t.height; y++)
            src.Slice((t.height - 1 - y) * t.width, t.width).CopyTo(_scratch.AsSpan(y * t.width, t.width));
        // UpdateTexture overwrites pixels but cannot change dimensions, so a new size needs the
        // old texture unloaded and another made.
        if (e.Texture.Id != 0 && e.Width == t.width && e.Height == t.height)
        {
            fixed (Color32* p = _scratch) Raylib_cs.Raylib.UpdateTexture(e.Texture, p);
        }
        else
        {
            if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
            fixed (Color32* p = _scratch)
            {
                // The image only borrows the pinned scratch array for the upload; passing it to
                // UnloadImage would free managed memory.
                var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                e.Texture = Raylib_cs.Raylib.LoadTextureFromImage(img);
            }
            e.Width = t.width;
            e.Height = t.height;
        }
        Raylib_cs.Raylib.SetTextureFilter(e.Texture, t.filterMode == Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(e.Texture, t.wrapMode == Rendering.TextureWrapMode.Repeat ? TextureWrap.Repeat : t.wrapMode == Rendering.TextureWrapMode.Mirror ? TextureWrap.MirrorRepeat : TextureWrap.Clamp);
        e.Version = t.version;
    }

    public void EndFrame()
    {
        // Sweeps on calls 300, 600 and so on, so a destroyed texture's GPU memory can linger for
        // up to 300 frames.
        if (++_frame % 300 != 0) return;
        _stale.Clear();
        foreach (var kv in _entries) if (!EngineObject.IsAlive(kv.Key)) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            if (_entries[t].Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(_entries[t].Texture);
            _entries.Remove(t);
        }
        _stale.Clear();
        foreach (var kv in _targets) if (!EngineObject.IsAlive(kv.Key)) _stale.Add(kv.Key);
        foreach (var t in _stale)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_targets[t]);
            _targets.Remove(t);
        }
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) if (e.Texture.Id != 0) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        foreach (var rt in _targets.Values) Raylib_cs.Raylib.UnloadRenderTexture(rt);
        _targets.Clear();
    }
}
