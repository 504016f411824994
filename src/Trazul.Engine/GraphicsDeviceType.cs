namespace Trazul.Engine;

/// <summary>The graphics interface the renderer draws through.</summary>
public enum GraphicsDeviceType { Null = 4, OpenGLCore = 17 }
