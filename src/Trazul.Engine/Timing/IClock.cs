namespace Trazul.Engine.Timing;

/// <summary>A source of real time in seconds; it only moves forward.</summary>
public interface IClock
{
    /// <summary>Seconds since an arbitrary origin.</summary>
    double Now { get; }
}
