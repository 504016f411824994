namespace Trazul.Engine.UI;

/// <summary>Insets on four sides in pixels (padding, margins, borders).</summary>
[Serializable]
public class RectOffset
{
    public int left, right, top, bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    /// <summary>left + right.</summary>
    public int horizontal => left + right;
    /// <summary>top + bottom.</summary>
    public int vertical => top + bottom;

    /// <summary>A rectangle grown by the offsets (top-left, y-down rectangles: top is subtracted from y).</summary>
    public Rect Add(Rect r) => new(r.x - left, r.y - top, r.width + horizontal, r.height + vertical);
    /// <summary>A rectangle shrunk by the offsets (top-left, y-down rectangles).</summary>
    public Rect Remove(Rect r) => new(r.x + left, r.y + top, r.width - horizontal, r.height - vertical);

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
