namespace KelvoEngine;

/// <summary>Hands out 0, 1, 2, … in order.</summary>
public class SimpleIntegerIdGenerator
{
    int _next;

    /// <summary>The current number; the next read gives one more.</summary>
    public int _pNew => _next++;

    /// <summary>Starts again at 0.</summary>
    public void Reset() => _next = 0;
}
