namespace Trazul.Engine.Rendering;

/// <summary>A part of a texture for the interface: a rectangle in texture pixels (origin bottom left), a pivot and a 9-slice border.</summary>
public sealed class Sprite : EngineObject
{
    Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
        this.border = border;
        name = texture.name;
    }

    /// <summary>
    /// Makes a sprite from <paramref name="rect"/> of a texture. <paramref name="pivot"/> is normalised (0..1 of the rect);
    /// <paramref name="border"/> is (left, bottom, right, top) in pixels. A rect outside the texture is clamped with a logged error.
    /// </summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, uint extrude = 0, int meshType = 0, Vector4 border = default)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var clamped = Rect.MinMaxRect(
            Math.Clamp(rect.xMin, 0, texture.width), Math.Clamp(rect.yMin, 0, texture.height),
            Math.Clamp(rect.xMax, 0, texture.width), Math.Clamp(rect.yMax, 0, texture.height));
        if (clamped != rect) Debug.LogError($"Sprite.Create: rect {rect} lies outside the {texture.width}x{texture.height} texture; clamped");
        if (pixelsPerUnit <= 0f) pixelsPerUnit = 100f;
        return new Sprite(texture, clamped, new Vector2(pivot.X * clamped.width, pivot.Y * clamped.height), pixelsPerUnit, Vector4.Max(border, Vector4.Zero));
    }

    /// <summary>Makes a sprite of the whole texture with a centred pivot.</summary>
    public static Sprite Create(Texture2D texture) => Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));

    /// <summary>The texture the sprite shows.</summary>
    public Texture2D texture { get; }
    /// <summary>The area in texture pixels (origin bottom left).</summary>
    public Rect rect { get; }
    /// <summary>Same as <see cref="rect"/> (sprites are not packed).</summary>
    public Rect textureRect => rect;
    /// <summary>The pivot in pixels from the rect's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    /// <summary>Pixels per world unit.</summary>
    public float pixelsPerUnit { get; }
    /// <summary>The 9-slice border: left, bottom, right, top, in pixels.</summary>
    public Vector4 border { get; }
    /// <summary>The size in world units, centred on the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var center = new Vector3((rect.width * 0.5f - pivot.X) / pixelsPerUnit, (rect.height * 0.5f - pivot.Y) / pixelsPerUnit, 0f);
            return new Bounds(center, size);
        }
    }
}
