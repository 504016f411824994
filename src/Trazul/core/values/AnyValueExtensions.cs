/*
 * Each test is a plain equality with one member, so NULL answers false to all three.
 */
namespace KelvoEngine;

public static class AnyValueExtensions
{
    public static bool IsSimple(this EAnyValueType type) => type == EAnyValueType.SIMPLE;
    public static bool IsArray(this EAnyValueType type) => type == EAnyValueType.ARRAY;
    public static bool IsObject(this EAnyValueType type) => type == EAnyValueType.OBJECT;
}
