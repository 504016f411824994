/*
 * Declares an empty static class with no members or behaviour.
 */
namespace Trazul.Engine.Raylib;
internal static class Placeholder { }
