namespace Trazul.Engine;

/// <summary>Marks a non-public field to be stored by the engine's serialisers like a public one.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = true, AllowMultiple = false)]
public sealed class SerializeField : Attribute
{
}
