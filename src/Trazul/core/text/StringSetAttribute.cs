using System.Reflection;

namespace KelvoEngine;

/// <summary>Ties a text field to a set of allowed texts supplied by a public static method that takes nothing and returns string[].</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public class StringSetAttribute : Attribute
{
    const string LOG_TAG = "[StringSetAttribute] ";

    readonly MethodInfo? _getStringSetMethodInfo;

    /// <summary>Finds the method; throws when it does not fit.</summary>
    public StringSetAttribute(Type getStringSetMethodClass, string getStringSetMethodName)
    {
        MethodInfo? method = null;
        try
        {
            method = getStringSetMethodClass?.GetMethod(getStringSetMethodName, BindingFlags.Public | BindingFlags.Static | BindingFlags.Instance, Type.EmptyTypes);
        }
        catch (AmbiguousMatchException) { }
        if (!IsValidGetStringSetMethod(method))
            throw new ArgumentException(LOG_TAG + "Invalid getStringSetMethod '" + getStringSetMethodName + "' in type '" + getStringSetMethodClass + "'");
        _getStringSetMethodInfo = method;
    }

    /// <summary>Whether the method exists, is static, takes no parameters and returns string[].</summary>
    public static bool IsValidGetStringSetMethod(MethodInfo? method) =>
        method != null && method.IsStatic && method.ReturnType == typeof(string[]) && method.GetParameters().Length == 0;

    /// <summary>The method's current set, or null.</summary>
    public string[]? _pStringSet => _getStringSetMethodInfo?.Invoke(null, null) as string[];
}
