/*
 * Stores one node of a value tree as a type tag plus storage for a text, a list or a dictionary,
 * and the tag decides which storage counts. The static factories set the tag and its storage
 * together, while a plain new value starts as NULL. List and map members reach their storage
 * through two guarded accessors that throw on a wrong tag, whereas the TryGet methods that take an
 * out value check the tag themselves and report a mismatch as false. Count, Clear and the public
 * GetEnumerator choose the storage by tag.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace KelvoEngine;

/// <summary>
/// A tree value that is empty, a text, an array of values or an object of named values; usable as a list (arrays)
/// and as a map (objects). List members on a non-array and map members on a non-object throw InvalidOperationException.
/// </summary>
public class AnyValueBase<T> : IList<T>, IDictionary<string, T>, IEnumerable where T : AnyValueBase<T>, new()
{
    const string LOG_TAG = "[AnyValue] ";

    /// <summary>
    /// Must agree with the storage below: an ARRAY tag without a list, or an OBJECT tag without a
    /// dictionary, makes the guarded accessors throw.
    /// </summary>
    protected EAnyValueType _type = EAnyValueType.NULL;
    protected string? _simpleValue;
    protected List<T>? _arrayElements;
    protected Dictionary<string, T>? _objectFields;

    /// <summary>
    /// A null text still gives a SIMPLE value, not a NULL one.
    /// </summary>
    public static T NewSimple(string? simpleValue) => new() { _type = EAnyValueType.SIMPLE, _simpleValue = simpleValue };
    public static T NewArray() => new() { _type = EAnyValueType.ARRAY, _arrayElements = new List<T>() };
    /// <summary>
    /// The dictionary uses the default string comparer, so field keys are case-sensitive.
    /// </summary>
    public static T NewObject() => new() { _type = EAnyValueType.OBJECT, _objectFields = new Dictionary<string, T>() };

    public EAnyValueType _pType => _type;

    /// <summary>The text of a simple value; writing does not change the type.</summary>
    public string? _pSimpleValue { get => _simpleValue; set => _simpleValue = value; }

    /// <summary>
    /// Rely on the result rather than on the text: a SIMPLE value holding null returns true with
    /// null.
    /// </summary>
    public bool TryGetSimpleValue(out string? value)
    {
        value = _type == EAnyValueType.SIMPLE ? _simpleValue : null;
        return _type == EAnyValueType.SIMPLE;
    }

    public bool TryGetObjectField(string fieldKey, [MaybeNullWhen(false)] out T fieldValueOut)
    {
        // Assigned first because the && chain can stop before TryGetValue sets the out parameter.
        fieldValueOut = null;
        return _type == EAnyValueType.OBJECT && _objectFields != null && _objectFields.TryGetValue(fieldKey, out fieldValueOut);
    }

    /// <summary>
    /// An empty array gives true with 0, a non-array false with 0.
    /// </summary>
    public bool TryGetArrayLength(out int length)
    {
        length = _type == EAnyValueType.ARRAY && _arrayElements != null ? _arrayElements.Count : 0;
        return _type == EAnyValueType.ARRAY;
    }

    public bool TryGetArrayElement(int index, [MaybeNullWhen(false)] out T arrayElemOut)
    {
        // The range test turns a bad index into false, where the indexer would throw: with 3
        // elements, index 2 succeeds and 3 or -1 fails.
        if (_type == EAnyValueType.ARRAY && _arrayElements != null && index >= 0 && index < _arrayElements.Count)
        {
            arrayElemOut = _arrayElements[index];
            return true;
        }
        arrayElemOut = null;
        return false;
    }

    /// <summary>
    /// Hands out the live list, so changes made through the list members alter this value directly.
    /// </summary>
    List<T> Elements => _type == EAnyValueType.ARRAY && _arrayElements != null ? _arrayElements : throw new InvalidOperationException(LOG_TAG + "Not an array value: " + _type);
    Dictionary<string, T> Fields => _type == EAnyValueType.OBJECT && _objectFields != null ? _objectFields : throw new InvalidOperationException(LOG_TAG + "Not an object value: " + _type);

    /// <summary>The number of fields (objects) or elements (arrays); other values throw NotImplementedException.</summary>
    public int Count => _type switch
    {
        EAnyValueType.OBJECT => Fields.Count,
        EAnyValueType.ARRAY => Elements.Count,
        _ => throw new NotImplementedException(LOG_TAG + "Count of a " + _type + " value"),
    };

    public bool IsReadOnly => false;

    // ---- List members (arrays) ----

    public T this[int index] { get => Elements[index]; set => Elements[index] = value; }
    /// <summary>
    /// Compares with T's default equality, as Contains and Remove do, so without an Equals override
    /// only the same instance matches.
    /// </summary>
    public int IndexOf(T item) => Elements.IndexOf(item);
    public void Insert(int index, T item) => Elements.Insert(index, item);
    public void RemoveAt(int index) => Elements.RemoveAt(index);
    public void Add(T item) => Elements.Add(item);
    public bool Contains(T item) => Elements.Contains(item);
    public void CopyTo(T[] array, int arrayIndex) => Elements.CopyTo(array, arrayIndex);
    public bool Remove(T item) => Elements.Remove(item);

    /// <summary>Empties the elements of an array or the fields of an object.</summary>
    public void Clear()
    {
        // Empty and simple values fall to the else branch and throw from Elements.
        if (_type == EAnyValueType.OBJECT) Fields.Clear();
        else Elements.Clear();
    }

    /// <summary>
    /// Explicit because the class is enumerable both as T and as key-value pairs; a plain foreach
    /// uses the public GetEnumerator and yields object.
    /// </summary>
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => Elements.GetEnumerator();

    // ---- Map members (objects) ----

    public T this[string key] { get => Fields[key]; set => Fields[key] = value; }
    public ICollection<string> Keys => Fields.Keys;
    public ICollection<T> Values => Fields.Values;
    /// <summary>
    /// Throws on a key already present, while the string indexer's setter replaces its value.
    /// </summary>
    public void Add(string key, T value) => Fields.Add(key, value);
    public bool ContainsKey(string key) => Fields.ContainsKey(key);
    public bool Remove(string key) => Fields.Remove(key);
    public bool TryGetValue(string key, [MaybeNullWhen(false)] out T value) => Fields.TryGetValue(key, out value);
    void ICollection<KeyValuePair<string, T>>.Add(KeyValuePair<string, T> item) => ((ICollection<KeyValuePair<string, T>>)Fields).Add(item);
    bool ICollection<KeyValuePair<string, T>>.Contains(KeyValuePair<string, T> item) => ((ICollection<KeyValuePair<string, T>>)Fields).Contains(item);
    void ICollection<KeyValuePair<string, T>>.CopyTo(KeyValuePair<string, T>[] array, int arrayIndex) => ((ICollection<KeyValuePair<string, T>>)Fields).CopyTo(array, arrayIndex);
    /// <summary>
    /// Removes the field only when both key and value match, unlike Remove(string), which looks at
    /// the key alone.
    /// </summary>
    bool ICollection<KeyValuePair<string, T>>.Remove(KeyValuePair<string, T> item) => ((ICollection<KeyValuePair<string, T>>)Fields).Remove(item);
    IEnumerator<KeyValuePair<string, T>> IEnumerable<KeyValuePair<string, T>>.GetEnumerator() => Fields.GetEnumerator();

    /// <summary>Objects enumerate their key-value pairs, arrays their elements; other values throw NotImplementedException.</summary>
    public IEnumerator GetEnumerator() => _type switch
    {
        EAnyValueType.OBJECT => Fields.GetEnumerator(),
        EAnyValueType.ARRAY => Elements.GetEnumerator(),
        _ => throw new NotImplementedException(LOG_TAG + "Enumeration of a " + _type + " value"),
    };
}
