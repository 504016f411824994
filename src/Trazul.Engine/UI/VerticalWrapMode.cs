namespace Trazul.Engine.UI;

/// <summary>What text does below the bottom of its rectangle.</summary>
public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }
