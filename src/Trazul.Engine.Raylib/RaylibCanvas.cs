/*
 * Turns canvas calls into immediate Raylib draws, converting engine colours, rectangles and
 * texture coordinates on the way. Textures come from the shared GpuTextureCache and glyphs from
 * RaylibFontService; this class disposes neither. The one piece of state kept between calls is the
 * scissor stack: PushScissor and PopScissor must pair up, and Reset clears leftovers at the end of
 * a frame. Calls belong between Raylib's begin and end of drawing.
 */
using Raylib_cs;
using Trazul.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using EngineFont = Trazul.Engine.Rendering.Font;
using EngineTexture = Trazul.Engine.Rendering.Texture2D;
using Rectangle = Raylib_cs.Rectangle;

namespace Trazul.Engine.Raylib;

/// <summary>Screen-space drawing with Raylib (pixels, top-left origin, y down), the target the frame's canvas commands are replayed into.</summary>
internal sealed class RaylibCanvas : ICanvasRenderer
{
    readonly RaylibFontService _fonts;
    readonly GpuTextureCache _textures;
    readonly Stack<Rect> _scissors = new();

    public RaylibCanvas(RaylibFontService fonts, GpuTextureCache textures)
    {
        _fonts = fonts;
        _textures = textures;
    }

    public int Width => RL.GetScreenWidth();
    public int Height => RL.GetScreenHeight();

    /// <summary>
    /// Adding 0.5 before the cast rounds to nearest: 0.5 gives 127.5 + 0.5 = 128. Clamping comes
    /// first, so out-of-range channels saturate at 0 or 255 instead of wrapping.
    /// </summary>
    static Raylib_cs.Color C(Color c) => new((byte)Math.Clamp(c.r * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.g * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.b * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.a * 255f + 0.5f, 0, 255));
    static Rectangle R(Rect r) => new(r.x, r.y, r.width, r.height);

    public void FillRect(Rect rect, Color color) => RL.DrawRectangleRec(R(rect), C(color));

    public void StrokeRect(Rect rect, float thickness, Color color) => RL.DrawRectangleLinesEx(R(rect), thickness, C(color));

    /// <summary>
    /// Raylib takes roundness as a fraction of half the shorter side, not as pixels. For a 100 by
    /// 40 rectangle, radius 10 gives 20 / 40 = 0.5, and radius 30 is capped at 1. An empty
    /// rectangle gives 0, which avoids dividing by zero.
    /// </summary>
    static float Roundness(Rect r, float radius)
    {
        float shorter = MathF.Min(r.width, r.height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2f / shorter, 0f, 1f);
    }

    public void FillRoundedRect(Rect rect, float radius, Color color)
    {
        if (radius <= 0.5f) { FillRect(rect, color); return; }
        RL.DrawRectangleRounded(R(rect), Roundness(rect, radius), Segments(radius), C(color));
    }

    public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color)
    {
        if (radius <= 0.5f) { StrokeRect(rect, thickness, color); return; }
        RL.DrawRectangleRoundedLinesEx(R(rect), Roundness(rect, radius), Segments(radius), thickness, C(color));
    }

    /// <summary>
    /// Larger corners get more segments: radius 20 gives 10, anything below 10 stays at 4, and 48
    /// or more stays at 24.
    /// </summary>
    static int Segments(float radius) => Math.Clamp((int)(radius / 2f), 4, 24);

    public void DrawTexture(EngineTexture texture, Rect rect, Rect uv, Color tint)
    {
        var t = _textures.Get(texture);
        // Scales the normalised uv to GPU pixels, with v counted from the image's top row.
        var src = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, uv.height * t.Height);
        // A render target's rows start at the bottom: a negative source height reads it upright.
        if (texture.isRenderTarget) src = new Rectangle(src.X, t.Height - src.Y - src.Height, src.Width, -src.Height);
        RL.DrawTexturePro(t, src, R(rect), Vector2.Zero, 0f, C(tint));
    }

    public void DrawSlicedTexture(EngineTexture texture, Rect rect, Vector4 border, Color tint)
        => DrawNine(texture, new Rectangle(0, 0, texture.width, texture.height), rect, border, tint);

    /// <summary>
    /// Border is ordered left, bottom, right, top in source pixels, and fractions are cut off.
    /// Corners keep their size while edges and centre stretch to fill the rectangle.
    /// </summary>
    void DrawNine(EngineTexture texture, Rectangle source, Rect rect, Vector4 border, Color tint)
    {
        var t = _textures.Get(texture);
        var info = new NPatchInfo
        {
            Source = source,
            Left = (int)border.X,
            Bottom = (int)border.Y,
            Right = (int)border.Z,
            Top = (int)border.W,
            Layout = NPatchLayout.NinePatch,
        };
        RL.DrawTextureNPatch(t, info, R(rect), Vector2.Zero, 0f, C(tint));
    }

    public void DrawSprite(Sprite sprite, Rect rect, Color tint)
    {
        var tex = sprite.texture;
        // For example, a sprite 16 high at y 0 in a texture 64 high starts at GPU row 64 - 0 - 16
        // = 48.
        var r = sprite.rect;
        // Sprite rects count from the bottom of the texture; the GPU image counts from the top.
        var source = new Rectangle(r.x, tex.height - r.y - r.height, r.width, r.height);
        if (sprite.border != Vector4.Zero) { DrawNine(tex, source, rect, sprite.border, tint); return; }
        RL.DrawTexturePro(_textures.Get(tex), source, R(rect), Vector2.Zero, 0f, C(tint));
    }

    public void DrawText(EngineFont? font, string text, Vector2 position, float size, Color color)
    {
        var f = _fonts.Resolve(font);
        var c = C(color);
        // The same line height spaces the lines in RaylibFontService.MeasureText, so drawn text
        // matches its measured height. Empty lines draw nothing but still move y down.
        float lineHeight = _fonts.LineHeight(font, size);
        float y = position.Y;
        foreach (var line in text.AsSpan().EnumerateLines())
        {
            _fonts.DrawLine(f, line, new Vector2(position.X, y), size, c);
            y += lineHeight;
        }
    }

    public Vector2 MeasureText(EngineFont? font, string text, float size) => _fonts.MeasureText(font, text, size);

    public void PushScissor(Rect rect)
    {
        // A nested scissor can only narrow the one around it: with an outer x range of 0 to 100,
        // pushing 80 to 150 leaves 80 to 100. The stack stores the narrowed result, so comparing
        // with the top entry covers all outer levels.
        if (_scissors.Count > 0)
        {
            var outer = _scissors.Peek();
            rect = Rect.MinMaxRect(MathF.Max(rect.xMin, outer.xMin), MathF.Max(rect.yMin, outer.yMin), MathF.Min(rect.xMax, outer.xMax), MathF.Min(rect.yMax, outer.yMax));
            // Rectangles that don't overlap give a negative size; zero keeps the clip empty and
            // still leaves an entry for the matching pop.
            if (rect.width < 0) rect.width = 0;
            if (rect.height < 0) rect.height = 0;
        }
        _scissors.Push(rect);
        Apply(rect);
    }

    public void PopScissor()
    {
        if (_scissors.Count == 0) return;
        _scissors.Pop();
        // The entry below is already narrowed by its own outer levels, so it can be applied as it
        // is.
        if (_scissors.Count > 0) Apply(_scissors.Peek());
        else RL.EndScissorMode();
    }

    /// <summary>
    /// Raylib has a single active scissor and no nesting of its own, so each change ends the
    /// current one and begins another. Position rounds down and size rounds up to whole pixels.
    /// </summary>
    static void Apply(Rect r)
    {
        RL.EndScissorMode();
        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    /// <summary>Closes any scissor left open (end of frame).</summary>
    public void Reset()
    {
        if (_scissors.Count > 0) RL.EndScissorMode();
        _scissors.Clear();
    }

    public void DrawLine(Vector2 from, Vector2 to, float thickness, Color color) => RL.DrawLineEx(from, to, thickness, C(color));

    public void FillCircle(Vector2 center, float radius, Color color) => RL.DrawCircleV(center, radius, C(color));

    /// <summary>
    /// The stroke is centred on the radius: radius 20 with thickness 4 fills from 18 to 22. The
    /// inner edge stops at 0 when the stroke is thicker than the circle. Segments follow the
    /// radius, from 16 to 72.
    /// </summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
        => RL.DrawRing(center, MathF.Max(0, radius - thickness * 0.5f), radius + thickness * 0.5f, 0, 360, Math.Clamp((int)radius, 16, 72), C(color));

    /// <summary>
    /// Angles go to Raylib unchanged, in degrees from the positive x axis; with y down, growing
    /// angles turn clockwise.
    /// </summary>
    public void DrawArc(Vector2 center, float radius, float startAngle, float endAngle, float thickness, Color color)
        => RL.DrawRing(center, MathF.Max(0, radius - thickness * 0.5f), radius + thickness * 0.5f, startAngle, endAngle, Math.Clamp((int)radius, 8, 72), C(color));

    /// <summary>
    /// Unlike DrawArc, this fills the wedge all the way to the centre.
    /// </summary>
    public void FillSector(Vector2 center, float radius, float startAngle, float endAngle, Color color)
        => RL.DrawCircleSector(center, radius, startAngle, endAngle, Math.Clamp((int)radius, 8, 72), C(color));
}
