using System.Globalization;
using System.Text;

namespace KelvoEngine;

/// <summary>
/// A place in an object graph: member names separated by '.', integer elements in square brackets (a.b[2].c).
/// Element texts that read as 32-bit integers (optional sign, decimal digits) are indices.
/// </summary>
public class DataPath : IDataPathReadOnly
{
    const string LOG_TAG = "[DataPath] ";

    List<string> _elements = new();
    List<int?> _indices = new();
    StringBuilder _fullPath = new();

    /// <summary>An empty path.</summary>
    public DataPath() { }

    /// <summary>The path parsed from text (spaces removed).</summary>
    public DataPath(string? pathStr) => ParsePathStr(pathStr);

    /// <summary>A copy that shares nothing with <paramref name="srcPath"/>.</summary>
    public DataPath(DataPath srcPath) => Copy(srcPath);

    /// <summary>The elements as added.</summary>
    public IReadOnlyList<string> _pElements => _elements;
    /// <summary>Each element's integer value when it is an index, else null.</summary>
    public IReadOnlyList<int?> _pIndices => _indices;
    /// <summary>The path's text, such as a.b[2].c.</summary>
    public string _pFullPath => _fullPath.ToString();
    /// <summary>True when there are no elements.</summary>
    public bool _pIsEmpty => _elements.Count == 0;

    /// <summary>Becomes a copy of srcPath, sharing nothing with it.</summary>
    public void Copy(DataPath srcPath)
    {
        _elements = new List<string>(srcPath._elements);
        _indices = new List<int?>(srcPath._indices);
        _fullPath = new StringBuilder(srcPath._fullPath.ToString());
    }

    /// <summary>Becomes the empty path.</summary>
    public void Reset()
    {
        _elements = new List<string>();
        _indices = new List<int?>();
        _fullPath = new StringBuilder();
    }

    /// <summary>Replaces the path by the one written in pathStr; a null text leaves it empty.</summary>
    public void ParsePathStr(string? pathStr)
    {
        Reset();
        if (pathStr == null) return;
        pathStr = pathStr.Replace(" ", "");
        foreach (var raw in pathStr.Split('.', '['))
        {
            var part = raw.EndsWith(']') ? raw.Substring(0, raw.Length - 1) : raw;
            Add(part);
        }
    }

    /// <summary>Adds an element; an integer text becomes an index.</summary>
    public void Add(string elem)
    {
        if (int.TryParse(elem, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int index)) Add(elem, index);
        else Add(elem, null);
    }

    /// <summary>Adds an index element.</summary>
    public void Add(int index) => Add(index.ToString(CultureInfo.InvariantCulture), index);

    /// <summary>Adds an element (an index when index has a value) and extends the text.</summary>
    public void Add(string elem, int? index)
    {
        _elements.Add(elem);
        _indices.Add(index);
        if (index.HasValue) _fullPath.Append('[').Append(index.Value.ToString(CultureInfo.InvariantCulture)).Append(']');
        else if (_fullPath.Length == 0) _fullPath.Append(elem);
        else _fullPath.Append('.').Append(elem);
    }

    /// <summary>Removes the last element and its part of the text.</summary>
    public void RemoveLast()
    {
        if (_elements.Count > 0) _elements.RemoveAt(_elements.Count - 1);
        if (_indices.Count > 0) _indices.RemoveAt(_indices.Count - 1);
        if (_fullPath.Length == 0) return;
        string text = _fullPath.ToString();
        int mark = text.EndsWith(']') ? text.LastIndexOf('[') : text.LastIndexOf('.');
        _fullPath.Length = mark < 0 ? 0 : mark;
    }

    /// <summary>A new copy of path with one more element; path is unchanged.</summary>
    public static DataPath operator +(DataPath path, string newElement)
    {
        var p = new DataPath(path);
        p.Add(newElement);
        return p;
    }

    /// <summary>A new copy of path with one more index; path is unchanged.</summary>
    public static DataPath operator +(DataPath path, int newIndex)
    {
        var p = new DataPath(path);
        p.Add(newIndex);
        return p;
    }

    /// <summary>A new copy without the last element; the operand object is unchanged.</summary>
    public static DataPath operator --(DataPath path)
    {
        var p = new DataPath(path);
        p.RemoveLast();
        return p;
    }

    /// <summary>A new path of the elements from startIndex (to the end when length is negative), its text rebuilt.</summary>
    public IDataPathReadOnly Subpath(int startIndex, int length = -1)
    {
        if (startIndex < 0) throw new ArgumentOutOfRangeException(nameof(startIndex), startIndex, "expected non-negative value");
        int end = length < 0 ? _elements.Count : Math.Min(startIndex + length, _elements.Count);
        var p = new DataPath();
        for (int i = startIndex; i < end; i++) p.Add(_elements[i], _indices[i]);
        return p;
    }

    public override string ToString() => _pFullPath;
}
