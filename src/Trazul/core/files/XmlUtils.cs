using System.Xml;

namespace KelvoEngine;

/// <summary>Finding, adding, setting and removing the child elements of an XML element (direct element children, in document order).</summary>
public static class XmlUtils
{
    /// <summary>The first child element that matches (the first child element when match is null), else null.</summary>
    public static XmlElement? FindXmlChild(XmlElement parentElem, Predicate<XmlElement>? match)
    {
        for (var n = parentElem.FirstChild; n != null; n = n.NextSibling)
            if (n is XmlElement e && (match == null || match(e))) return e;
        return null;
    }

    /// <summary>
    /// Follows a path of element names separated by '/' or '\', each part matching a child name ignoring case.
    /// Null for an empty path, an empty part or a part that finds nothing.
    /// </summary>
    public static XmlElement? FindXmlElement(XmlElement parentElem, string? elementPath)
    {
        if (string.IsNullOrEmpty(elementPath)) return null;
        var current = parentElem;
        foreach (var part in elementPath.Split('/', '\\'))
        {
            if (part.Length == 0) return null;
            current = FindXmlChild(current, e => string.Equals(e.Name, part, StringComparison.OrdinalIgnoreCase));
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>Calls setAction with the first child named exactly childName, appending a new one (no namespace) when there is none.</summary>
    public static void SetXmlChild(XmlElement parentElem, string childName, Action<XmlElement>? setAction) =>
        SetXmlChild(parentElem, e => e.Name == childName, () => parentElem.OwnerDocument.CreateElement(childName), setAction);

    /// <summary>Calls setAction with the first matching child, appending the created one when there is none.</summary>
    public static void SetXmlChild(XmlElement parentElem, Predicate<XmlElement> findPred, Func<XmlElement?> createFunc, Action<XmlElement>? setAction)
    {
        var child = FindXmlChild(parentElem, findPred);
        if (child == null)
        {
            child = createFunc() ?? throw new InvalidOperationException("Failed to create child element");
            parentElem.AppendChild(child);
        }
        setAction?.Invoke(child);
    }

    /// <summary>Appends a new child of that name in the parent's namespace and calls setAction with it.</summary>
    public static void AddXmlChild(XmlElement parentElem, string childName, Action<XmlElement>? setAction) =>
        AddXmlChild(parentElem, () => parentElem.OwnerDocument.CreateElement(childName, parentElem.NamespaceURI), setAction);

    /// <summary>Appends the created element; throws "Failed to create child element" when the callback gives none.</summary>
    public static void AddXmlChild(XmlElement parentElem, Func<XmlElement?> createFunc, Action<XmlElement>? setAction)
    {
        var child = createFunc() ?? throw new InvalidOperationException("Failed to create child element");
        parentElem.AppendChild(child);
        setAction?.Invoke(child);
    }

    /// <summary>Removes the first child named exactly childName, if any.</summary>
    public static void RemoveXmlChild(XmlElement parentElem, string childName) => RemoveXmlChild(parentElem, e => e.Name == childName);

    /// <summary>Removes the first matching child, if any.</summary>
    public static void RemoveXmlChild(XmlElement parentElem, Predicate<XmlElement> findPred)
    {
        var child = FindXmlChild(parentElem, findPred);
        if (child != null) parentElem.RemoveChild(child);
    }

    /// <summary>Calls the action for each child element in document order; a null parent or action does nothing.</summary>
    public static void ForEachXmlChild(XmlElement? parentElem, Action<XmlElement>? action)
    {
        if (parentElem == null || action == null) return;
        for (var n = parentElem.FirstChild; n != null;)
        {
            // Read the next sibling first so the action may remove the element it is given.
            var next = n.NextSibling;
            if (n is XmlElement e) action(e);
            n = next;
        }
    }
}
