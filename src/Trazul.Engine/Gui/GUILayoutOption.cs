namespace Trazul.Engine.Gui;

/// <summary>A size constraint passed to a layout control (made by <see cref="GUILayout.Width"/> and its siblings).</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

    internal readonly Kind kind;
    internal readonly float value;

    internal GUILayoutOption(Kind kind, float value) { this.kind = kind; this.value = value; }
}
