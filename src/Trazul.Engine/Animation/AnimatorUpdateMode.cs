namespace Trazul.Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled time: pauses with a time scale of 0.</summary>
    Normal = 0,
    /// <summary>Unscaled time: keeps running while the game is paused (menus and screens).</summary>
    UnscaledTime = 2,
}
