namespace Trazul.Engine.Scenes;

/// <summary>Single replaces every loaded scene (but the survive-loads one); Additive adds to them.</summary>
public enum LoadSceneMode { Single = 0, Additive = 1 }
