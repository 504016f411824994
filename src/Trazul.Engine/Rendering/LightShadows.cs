namespace Trazul.Engine.Rendering;

/// <summary>Shadows a light casts (drawn only at quality levels with shadows on).</summary>
public enum LightShadows { None = 0, Hard = 1, Soft = 2 }
