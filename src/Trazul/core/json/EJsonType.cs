namespace KelvoEngine;

/// <summary>The kind of a JSON document value. None is a value of no JSON kind; a missing value (JSON null) is a null reference.</summary>
public enum EJsonType
{
    None = 0,
    Object = 1,
    Array = 2,
    String = 3,
    Int = 4,
    Long = 5,
    Double = 6,
    Boolean = 7,
}
