namespace Trazul.Engine.UI;

/// <summary>How a selectable passes the selection on when a direction is pressed.</summary>
public struct Navigation
{
    /// <summary>Which directions navigate, and how targets are found.</summary>
    [Flags]
    public enum Mode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    /// <summary>The navigation mode.</summary>
    public Mode mode;
    /// <summary>Explicit targets (used with <see cref="Mode.Explicit"/>).</summary>
    public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;

    /// <summary>Automatic navigation by geometry.</summary>
    public static Navigation defaultNavigation => new() { mode = Mode.Automatic };
}
