namespace Trazul.Engine.Gui;

/// <summary>What happens to text that does not fit its control.</summary>
public enum TextClipping { Overflow = 0, Clip = 1 }
