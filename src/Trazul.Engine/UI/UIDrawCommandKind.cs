namespace Trazul.Engine.UI;

/// <summary>The kind of one recorded interface drawing command.</summary>
public enum UIDrawCommandKind
{
    /// <summary>A filled rectangle.</summary>
    FillRect,
    /// <summary>A filled rectangle with rounded corners (<see cref="UIDrawCommand.Radius"/>).</summary>
    FillRoundedRect,
    /// <summary>An outline (<see cref="UIDrawCommand.Size"/> is the thickness).</summary>
    StrokeRect,
    /// <summary>An image: a sprite or texture over the rectangle, part <see cref="UIDrawCommand.Uv"/>, 9-sliced when the border is not zero.</summary>
    Image,
    /// <summary>A run of text with its top-left corner at the rectangle's position.</summary>
    Text,
    /// <summary>Clip later commands to the rectangle (intersected with the current clip).</summary>
    PushScissor,
    /// <summary>Restore the clip before the matching push.</summary>
    PopScissor,
    /// <summary>
    /// Later commands, up to <see cref="EndWorld"/>, belong to a world-space canvas: their rectangles are in the canvas's
    /// own plane (top-left origin, y down, canvas units) and <see cref="UIDrawCommand.World"/> places that plane in the
    /// scene; <see cref="UIDrawCommand.Size"/> holds the canvas object's layer.
    /// </summary>
    BeginWorld,
    /// <summary>Ends a world-space canvas.</summary>
    EndWorld,
}
