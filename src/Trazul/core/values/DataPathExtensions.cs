namespace KelvoEngine;

/// <summary>Reads types and values along a data path and writes at its end. Paths that do not fit give null or change nothing.</summary>
public static class DataPathExtensions
{
    /// <summary>The type at the end of the path from rootType; null as soon as an element does not fit.</summary>
    public static Type? GetType(this IDataPathReadOnly dataPath, Type rootType)
    {
        Type? type = rootType;
        for (int i = 0; i < dataPath._pElements.Count && type != null; i++)
        {
            var index = dataPath._pIndices[i];
            if (index.HasValue) type = Extensions.IsArrayOrList(type) ? Extensions.GetArrayOrListElementType(type) : null;
            else
            {
                string name = dataPath._pElements[i];
                type = Extensions.HasFieldOrProperty(type, name) ? Extensions.GetFieldOrPropertyType(type, name) : null;
            }
        }
        return type;
    }

    /// <summary>The value at the end of the path from rootObject; null as soon as an element does not fit. An index out of range throws.</summary>
    public static object? GetValue(this IDataPathReadOnly dataPath, object? rootObject)
    {
        object? current = rootObject;
        for (int i = 0; i < dataPath._pElements.Count && current != null; i++) current = Step(dataPath, i, current, out _);
        return current;
    }

    /// <summary>Stores newValue at the end of the path; nothing when an element on the way does not fit or is null.</summary>
    public static void SetValue(this IDataPathReadOnly dataPath, object? rootObject, object? newValue)
    {
        int count = dataPath._pElements.Count;
        if (count == 0) return;
        object? current = rootObject;
        for (int i = 0; i < count - 1; i++)
        {
            if (current == null) return;
            current = Step(dataPath, i, current, out bool fits);
            if (!fits) return;
        }
        if (current == null) return;
        var last = dataPath._pIndices[count - 1];
        if (last.HasValue)
        {
            if (Extensions.IsArrayOrList(current)) Extensions.SetArrayOrListElement(current, last.Value, newValue);
        }
        else
        {
            string name = dataPath._pElements[count - 1];
            if (Extensions.HasFieldOrProperty(current, name)) Extensions.SetFieldOrProperty(current, name, newValue);
        }
    }

    static object? Step(IDataPathReadOnly dataPath, int i, object current, out bool fits)
    {
        var index = dataPath._pIndices[i];
        if (index.HasValue)
        {
            fits = Extensions.IsArrayOrList(current);
            return fits ? Extensions.GetArrayOrListElement(current, index.Value) : null;
        }
        string name = dataPath._pElements[i];
        fits = Extensions.HasFieldOrProperty(current, name);
        return fits ? Extensions.GetFieldOrProperty(current, name) : null;
    }
}
