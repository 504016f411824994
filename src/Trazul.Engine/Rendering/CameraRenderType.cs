namespace Trazul.Engine.Rendering;

/// <summary>A base camera draws on its own; an overlay camera draws only as part of a base camera's stack, over it.</summary>
public enum CameraRenderType { Base = 0, Overlay = 1 }
