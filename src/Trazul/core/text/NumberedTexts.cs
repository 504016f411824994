namespace KelvoEngine;

/// <summary>
/// Texts made of a few numbers, kept by those numbers for one owner: a line logged again and again with the same
/// numbers (a step of a helper's round, the counts of a hand-over) is made once. The texts are let go when the owner
/// changes (a renamed character) and when more than <see cref="CAPACITY"/> would be kept, and are made again as they
/// come, so numbers that never repeat cost what they cost before and no more.
/// </summary>
public sealed class NumberedTexts
{
    /// <summary>The most texts kept at once.</summary>
    public const int CAPACITY = 64;

    readonly Dictionary<(long, long), string> _texts = new();
    object? _owner;

    /// <summary>The text for (a, b) as make builds it from state, made once while owner stays the same.</summary>
    public string Get<TState>(object? owner, long a, long b, TState state, Func<TState, long, long, string> make)
    {
        if (!ReferenceEquals(owner, _owner))
        {
            _texts.Clear();
            _owner = owner;
        }
        if (_texts.TryGetValue((a, b), out var text)) return text;
        if (_texts.Count >= CAPACITY) _texts.Clear();
        text = make(state, a, b);
        _texts[(a, b)] = text;
        return text;
    }

    /// <summary>A float as a key: its bits, so equal values share a text.</summary>
    public static long Key(float value) => BitConverter.SingleToInt32Bits(value);
}
