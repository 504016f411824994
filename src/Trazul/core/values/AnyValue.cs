namespace KelvoEngine;

/// <summary>The concrete any-value: empty, a text, an array of values or an object of named values.</summary>
public class AnyValue : AnyValueBase<AnyValue>
{
    public AnyValue() { }
}
