namespace Trazul.Engine.Rendering;

/// <summary>The kind of a light. Only directional lights light the scene in this engine; the others keep their settings.</summary>
public enum LightType { Spot = 0, Directional = 1, Point = 2 }
