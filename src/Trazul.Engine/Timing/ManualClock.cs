namespace Trazul.Engine.Timing;

/// <summary>A clock that moves only when told to; tests and the headless host use it.</summary>
public sealed class ManualClock : IClock
{
    public double Now { get; private set; }

    /// <summary>Moves the clock forward; negative amounts are ignored.</summary>
    public void Advance(double seconds)
    {
        if (seconds > 0) Now += seconds;
    }
}
