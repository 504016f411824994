namespace Trazul.Engine;

/// <summary>Marks a non-public field as authored data: it is copied by <see cref="EngineObject.Instantiate{T}(T)"/> and written by the serialisers.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SerializeFieldAttribute : Attribute { }
