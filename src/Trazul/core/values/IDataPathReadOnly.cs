namespace KelvoEngine;

/// <summary>A read-only view of a data path such as a.b[2].c.</summary>
public interface IDataPathReadOnly
{
    /// <summary>The elements as added (index elements keep their text).</summary>
    IReadOnlyList<string> _pElements { get; }
    /// <summary>For each element, its integer value when it is an index, else null.</summary>
    IReadOnlyList<int?> _pIndices { get; }
    /// <summary>The path's text.</summary>
    string _pFullPath { get; }
    /// <summary>A new path of the elements from startIndex (to the end when length is negative).</summary>
    IDataPathReadOnly Subpath(int startIndex, int length = -1);
}
