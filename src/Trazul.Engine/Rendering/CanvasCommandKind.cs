namespace Trazul.Engine.Rendering;

/// <summary>The kinds of recorded canvas commands.</summary>
public enum CanvasCommandKind
{
    FillRect, StrokeRect, FillRoundedRect, StrokeRoundedRect, Texture, SlicedTexture, Sprite, Text,
    PushScissor, PopScissor, Line, FillCircle, StrokeCircle, Arc, FillSector,
}
