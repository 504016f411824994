namespace Trazul.Engine.Rendering;

/// <summary>Device orientation (kept for familiarity; desktop windows are always landscape).</summary>
public enum ScreenOrientation { Portrait = 1, PortraitUpsideDown = 2, LandscapeLeft = 3, LandscapeRight = 4, AutoRotation = 5 }
