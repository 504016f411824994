namespace Trazul.Engine.UI;

/// <summary>
/// Where the interface's recorded drawing goes: the window back end's canvas renderer (through an adapter), or a
/// recording target in tests. Commands arrive in draw order with top-left, y-down pixel rectangles.
/// </summary>
public interface IUIDrawTarget
{
    /// <summary>Draws one command.</summary>
    void Draw(in UIDrawCommand command);

    /// <summary>Draws commands in order, as one call each would (a target may look up what it draws on once for them all).</summary>
    void Draw(ReadOnlySpan<UIDrawCommand> commands)
    {
        for (int i = 0; i < commands.Length; i++) Draw(in commands[i]);
    }
}
