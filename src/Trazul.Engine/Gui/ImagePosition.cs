namespace Trazul.Engine.Gui;

/// <summary>Where a control's image sits relative to its text.</summary>
public enum ImagePosition { ImageLeft = 0, ImageAbove = 1, ImageOnly = 2, TextOnly = 3 }
