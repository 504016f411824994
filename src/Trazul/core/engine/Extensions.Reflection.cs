using System.Collections;
using System.Reflection;
using KelvoEngine;

public static partial class Extensions
{
    const BindingFlags INSTANCE_MEMBERS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// The instance field of that name, searching the base types first, so the most basic declaring class wins and
    /// private fields of base classes are found; null when there is none.
    /// </summary>
    public static FieldInfo? GetFieldInfo(Type classType, string fieldName, BindingFlags flags = INSTANCE_MEMBERS)
    {
        return FindFromBase(classType, t => t.GetField(fieldName, flags | BindingFlags.DeclaredOnly));
    }

    /// <summary>The instance property of that name (indexers excluded), searching the base types first; null when there is none.</summary>
    public static PropertyInfo? GetPropertyInfo(Type classType, string propertyName, BindingFlags flags = INSTANCE_MEMBERS) =>
        FindFromBase(classType, t =>
        {
            var p = t.GetProperty(propertyName, flags | BindingFlags.DeclaredOnly);
            return p != null && p.GetIndexParameters().Length == 0 ? p : null;
        });

    static T? FindFromBase<T>(Type classType, Func<Type, T?> find) where T : class
    {
        // Iterative from the root down so deep hierarchies cost no recursion.
        var chain = new List<Type>();
        for (var t = classType; t != null; t = t.BaseType) chain.Add(t);
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var hit = find(chain[i]);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Whether target's type has a field of that name passing isMatchField, else a property passing isMatchProperty.</summary>
    public static bool HasFieldOrProperty(object target, string name, Predicate<FieldInfo>? isMatchField, Predicate<PropertyInfo>? isMatchProperty = null) =>
        target != null && HasFieldOrProperty(target.GetType(), name, isMatchField, isMatchProperty);

    /// <summary>Whether the type has a field of that name passing isMatchField, else a property passing isMatchProperty.</summary>
    public static bool HasFieldOrProperty(Type targetType, string name, Predicate<FieldInfo>? isMatchField, Predicate<PropertyInfo>? isMatchProperty = null)
    {
        if (targetType == null) return false;
        var f = GetFieldInfo(targetType, name);
        if (f != null && (isMatchField == null || isMatchField(f))) return true;
        var p = GetPropertyInfo(targetType, name);
        return p != null && (isMatchProperty == null || isMatchProperty(p));
    }

    /// <summary>Whether target's type has a field or property of that name whose declared type is exactly type (any type when null).</summary>
    public static bool HasFieldOrProperty(object target, string name, Type? type = null) =>
        target != null && HasFieldOrProperty(target.GetType(), name, type);

    /// <summary>Whether the type has a field or property of that name whose declared type is exactly type (any type when null).</summary>
    public static bool HasFieldOrProperty(Type targetType, string name, Type? type = null) =>
        HasFieldOrProperty(targetType, name, f => type == null || f.FieldType == type, p => type == null || p.PropertyType == type);

    /// <summary>The field's value, else the property's; null (and the error, when asked) when neither exists or cannot be read.</summary>
    public static object? GetFieldOrProperty(object target, string name, bool logErrorIfNotFound = false)
    {
        if (target == null) return null;
        var type = target.GetType();
        var f = GetFieldInfo(type, name);
        if (f != null) return f.GetValue(target);
        var p = GetPropertyInfo(type, name);
        if (p != null && p.GetMethod != null) return p.GetValue(target);
        if (logErrorIfNotFound) CoreLog.Error(string.Format("Property \"{0}\" not found on {1}!", name, target));
        return null;
    }

    /// <summary>The field's declared type, else the property's type; null (and the error, when asked) when neither exists.</summary>
    public static Type? GetFieldOrPropertyType(object target, string name, bool logErrorIfNotFound = false) =>
        target == null ? null : GetFieldOrPropertyType(target.GetType(), name, logErrorIfNotFound);

    /// <summary>The field's declared type, else the property's type; null (and the error, when asked) when neither exists.</summary>
    public static Type? GetFieldOrPropertyType(Type targetType, string name, bool logErrorIfNotFound = false)
    {
        if (targetType == null) return null;
        var f = GetFieldInfo(targetType, name);
        if (f != null) return f.FieldType;
        var p = GetPropertyInfo(targetType, name);
        if (p != null) return p.PropertyType;
        if (logErrorIfNotFound) CoreLog.Error(string.Format("Property \"{0}\" not found on type {1}!", name, targetType));
        return null;
    }

    /// <summary>
    /// Stores value in the field or property of that name, converting between arrays and lists (a list member is
    /// filled in place, an array member gets a new array). Missing or read-only members are reported when asked.
    /// </summary>
    public static void SetFieldOrProperty(object target, string name, object? value, bool logErrorIfNotFound = false)
    {
        if (target == null) return;
        var type = target.GetType();
        Action<string>? onError = logErrorIfNotFound
            ? text => CoreLog.Error(text + ", Field=" + name + ", Target=" + target)
            : null;
        var f = GetFieldInfo(type, name);
        if (f != null)
        {
            SetMember(f.FieldType, f.GetValue(target), v => f.SetValue(target, v), value, onError);
            return;
        }
        var p = GetPropertyInfo(type, name);
        if (p == null)
        {
            if (logErrorIfNotFound) CoreLog.Error(string.Format("Property \"{0}\" not found on {1}!", name, target));
            return;
        }
        if (p.SetMethod == null && !IsArrayOrList(p.PropertyType))
        {
            onError?.Invoke("Member is read-only!");
            return;
        }
        object? current = p.GetMethod != null ? p.GetValue(target) : null;
        SetMember(p.PropertyType, current, v =>
        {
            if (p.SetMethod == null) onError?.Invoke("Member is read-only!");
            else p.SetValue(target, v);
        }, value, onError);
    }

    /// <summary>
    /// Stores value through setMember, turning an array or list value into the member's own kind: an array member gets
    /// a new array, a list member (memberCurr) is cleared and refilled (created first when it is null).
    /// </summary>
    public static void SetMember(Type memberType, object? memberCurr, Action<object?> setMember, object? value, Action<string>? onError = null)
    {
        if (value is IList source)
        {
            // A snapshot, so a list member set from itself is not emptied by the clear below.
            var items = new object?[source.Count];
            source.CopyTo(items, 0);
            if (memberType.IsArray)
            {
                var elementType = memberType.GetElementType()!;
                var result = Array.CreateInstance(elementType, items.Length);
                for (int i = 0; i < items.Length; i++) result.SetValue(items[i], i);
                setMember(result);
            }
            else if (IsArrayOrList(memberType))
            {
                var list = memberCurr as IList;
                if (list == null)
                {
                    if (memberType.IsAbstract || memberType.IsInterface || memberType.GetConstructor(Type.EmptyTypes) == null)
                    {
                        onError?.Invoke("Member list is null!");
                        return;
                    }
                    list = (IList)Activator.CreateInstance(memberType)!;
                    setMember(list);
                }
                list.Clear();
                for (int i = 0; i < items.Length; i++) list.Add(items[i]);
            }
            else
            {
                onError?.Invoke("Member is not array/list!");
            }
            return;
        }
        setMember(value);
    }

    /// <summary>Whether the type is a one-dimensional array or offers the non-generic list operations.</summary>
    public static bool IsArrayOrList(Type targetType)
    {
        if (targetType == null) return false;
        if (targetType.IsArray) return targetType.GetArrayRank() == 1;
        return typeof(IList).IsAssignableFrom(targetType);
    }

    /// <summary>Whether the object's type is an array or list type; false for null.</summary>
    public static bool IsArrayOrList(object target) => target != null && IsArrayOrList(target.GetType());

    /// <summary>An array's length, a list's count, otherwise 0.</summary>
    public static int GetArrayOrListSize(Type targetType, object target) =>
        IsArrayOrList(targetType) && target is IList list ? list.Count : 0;

    /// <summary>GetArrayOrListSize with the object's own type; 0 for null.</summary>
    public static int GetArrayOrListSize(object target) => target == null ? 0 : GetArrayOrListSize(target.GetType(), target);

    /// <summary>The element at index of an array or list, otherwise null. An index out of range throws.</summary>
    public static object? GetArrayOrListElement(Type targetType, object target, int index) =>
        IsArrayOrList(targetType) && target is IList list ? list[index] : null;

    /// <summary>GetArrayOrListElement with the object's own type; null for null.</summary>
    public static object? GetArrayOrListElement(object target, int index) => target == null ? null : GetArrayOrListElement(target.GetType(), target, index);

    /// <summary>Stores value at index of an array or list, otherwise nothing. An index out of range throws.</summary>
    public static void SetArrayOrListElement(Type targetType, object target, int index, object? value)
    {
        if (IsArrayOrList(targetType) && target is IList list) list[index] = value;
    }

    /// <summary>SetArrayOrListElement with the object's own type; nothing for null.</summary>
    public static void SetArrayOrListElement(object target, int index, object? value)
    {
        if (target != null) SetArrayOrListElement(target.GetType(), target, index, value);
    }

    /// <summary>An array's element type; a list's item type (from IList&lt;T&gt;, else its first type argument); otherwise null.</summary>
    public static Type? GetArrayOrListElementType(Type arrayListType)
    {
        if (arrayListType == null) return null;
        if (arrayListType.IsArray) return arrayListType.GetElementType();
        if (!IsArrayOrList(arrayListType)) return null;
        foreach (var i in arrayListType.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        var args = arrayListType.IsGenericType ? arrayListType.GetGenericArguments() : Type.EmptyTypes;
        return args.Length > 0 ? args[0] : null;
    }
}
