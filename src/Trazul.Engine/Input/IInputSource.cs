namespace Trazul.Engine;

/// <summary>Fills the input state once per frame; the window back end and tests provide one.</summary>
public interface IInputSource
{
    /// <summary>Writes the current keys, buttons, pointer and touches into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}
