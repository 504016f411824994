namespace Trazul.Engine.Gui;

/// <summary>A size constraint passed to a layout control (made by <see cref="GUILayout.Width"/> and its siblings).</summary>
public sealed class GUILayoutOption
{
    internal enum Kind { Width, Height, MinWidth, MaxWidth, MinHeight, MaxHeight, ExpandWidth, ExpandHeight }

    internal readonly Kind OptionKind;
    internal readonly float Value;

    internal GUILayoutOption(Kind kind, float value) { OptionKind = kind; Value = value; }
}
