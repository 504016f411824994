using Trazul.Engine;

namespace KelvoEngine;

/// <summary>A data asset holding one authored value.</summary>
public class SerializableWrapper<T> : DataAsset
{
    /// <summary>The authored value.</summary>
    public T _data = default!;

    /// <summary>The authored value.</summary>
    public T _pData => _data;
}
