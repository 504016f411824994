namespace KelvoEngine;

/// <summary>What an any-value holds.</summary>
public enum EAnyValueType { NULL = 0, SIMPLE = 1, ARRAY = 2, OBJECT = 3 }
