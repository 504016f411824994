namespace Trazul.Engine.Rendering;

/// <summary>Which point of a world text sits at its object's position.</summary>
public enum WorldTextAnchor { Center = 0, Bottom = 1, Top = 2 }
