namespace KelvoEngine;

/// <summary>
/// Texts made of a few numbers, kept by those numbers for one owner: a line logged again and again with the same
/// numbers (a step of a helper's round, the counts of a hand-over) is made once. The texts are let go when the owner
/// changes (a renamed character) and when more than <see cref="CAPACITY"/> would be kept, and are made again as they
/// come, so numbers that never repeat cost what they cost before and no more. Texts made of their numbers alone (no
/// owner's name in them) are kept once for the whole run (<see cref="OfRun{TFamily}"/>), so a helper's first hand-over
/// of a count another helper has handed over builds no text either.
/// </summary>
public sealed class NumberedTexts
{
    /// <summary>The most texts an owner's set keeps at once.</summary>
    public const int CAPACITY = 64;

    /// <summary>The most texts a set the whole run shares keeps at once.</summary>
    public const int RUN_CAPACITY = 1024;

    readonly Dictionary<(long, long), string> _texts = new();
    readonly int _capacity;
    object? _owner;

    public NumberedTexts() : this(CAPACITY) { }

    NumberedTexts(int capacity) => _capacity = capacity;

    /// <summary>
    /// The run's one set of texts of a family (named by the marker type), for texts made of their numbers alone:
    /// every owner that logs them shares it. Its owner is null.
    /// </summary>
    public static NumberedTexts OfRun<TFamily>() where TFamily : class => RunScope.Get<Family<TFamily>>().Texts;

    sealed class Family<TFamily> where TFamily : class
    {
        public readonly NumberedTexts Texts = new(RUN_CAPACITY);
    }

    /// <summary>The text for (a, b) as make builds it from state, made once while owner stays the same.</summary>
    public string Get<TState>(object? owner, long a, long b, TState state, Func<TState, long, long, string> make)
    {
        if (!ReferenceEquals(owner, _owner))
        {
            _texts.Clear();
            _owner = owner;
        }
        if (_texts.TryGetValue((a, b), out var text)) return text;
        if (_texts.Count >= _capacity) _texts.Clear();
        text = make(state, a, b);
        _texts[(a, b)] = text;
        return text;
    }

    /// <summary>A float as a key: its bits, so equal values share a text.</summary>
    public static long Key(float value) => BitConverter.SingleToInt32Bits(value);
}
