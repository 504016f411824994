namespace Trazul.Engine;

/// <summary>Base of the values a routine yields to say what it waits for.</summary>
public abstract class YieldInstruction { }

/// <summary>
/// Waits for seconds of scaled time; a wait of 0 resumes on the next frame. One object may be yielded again and again;
/// its length is read when it is yielded, so a routine may give its own wait a new length before each yield.
/// </summary>
public sealed class WaitForSeconds : YieldInstruction
{
    /// <summary>The length of the wait, read when the wait is yielded.</summary>
    public float Seconds { get; private set; }

    public WaitForSeconds(float seconds) => Seconds = seconds;

    /// <summary>Gives this wait a new length and returns it, to be yielded at once by the routine that owns it.</summary>
    public WaitForSeconds For(float seconds)
    {
        Seconds = seconds;
        return this;
    }
}

/// <summary>Waits for seconds of real (unscaled) time.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public float waitTime;
    public WaitForSecondsRealtime(float seconds) => waitTime = seconds;
}

/// <summary>Waits until the condition holds; it is tested when the routine's turn comes, from the next frame on.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public readonly Func<bool> Predicate;
    public WaitUntil(Func<bool> predicate) => Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Waits while the condition holds.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public readonly Func<bool> Predicate;
    public WaitWhile(Func<bool> predicate) => Predicate = predicate ?? throw new ArgumentNullException(nameof(predicate));
}

/// <summary>Waits for the end of the current frame (after rendering).</summary>
public sealed class WaitForEndOfFrame : YieldInstruction { }

/// <summary>Waits until after the next fixed step.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction { }

/// <summary>A wait defined by game code: the routine resumes once <see cref="keepWaiting"/> is false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
