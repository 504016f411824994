namespace Trazul.Engine.Rendering;

/// <summary>The families the engine finds on the system: a proportional sans-serif face and a monospace face.</summary>
public enum FontFamily
{
    SansSerif = 0,
    Monospace = 1,
}
