using Trazul.Engine.Rendering;
namespace Trazul.Engine.Gui;

/// <summary>How a style looks in one state (normal, hovered, pressed, focused, and their "on" forms).</summary>
public class GUIStyleState
{
    /// <summary>The background texture, 9-sliced by the style's border; null draws <see cref="backgroundColor"/>.</summary>
    public Texture2D? background;
    /// <summary>The text colour.</summary>
    public Color textColor = Color.black;
    /// <summary>The plain fill drawn when there is no background texture (clear draws nothing).</summary>
    public Color backgroundColor = Color.clear;

    public GUIStyleState() { }
    public GUIStyleState(Color textColor, Color backgroundColor) { this.textColor = textColor; this.backgroundColor = backgroundColor; }
    internal GUIStyleState Copy() => new() { background = background, textColor = textColor, backgroundColor = backgroundColor };
}
