namespace KelvoEngine;

/// <summary>
/// The names the framework gives its objects and messages after a type: the full type name, without the framework's
/// own namespace (so the start-up facade's object is "InitialisationFacade", as the framework has always called it).
/// </summary>
internal static class FrameworkTypeNames
{
    const string FRAMEWORK_NAMESPACE_PREFIX = "KelvoEngine.";

    public static string FullName(Type type)
    {
        var name = type.FullName ?? type.Name;
        return name.StartsWith(FRAMEWORK_NAMESPACE_PREFIX, StringComparison.Ordinal) ? name.Substring(FRAMEWORK_NAMESPACE_PREFIX.Length) : name;
    }
}
