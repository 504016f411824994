using System.Diagnostics.CodeAnalysis;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Null tests for references held through an interface or a generic type that an engine object may implement.</summary>
public static class EngineRefs
{
    /// <summary>True when <paramref name="x"/> is set and, if it is an engine object, not destroyed.</summary>
    public static bool IsLive([NotNullWhen(true)] object? x) => x is EngineObject e ? EngineObject.IsAlive(e) : x is not null;
}
