namespace Trazul.Engine.Animation;

/// <summary>What a curve or clip does outside its keyed time range.</summary>
public enum WrapMode
{
    /// <summary>The clip's or curve's own setting (for a curve: clamp).</summary>
    Default = 0,
    /// <summary>Play once: a clip stops at its end (holding the last pose); a curve holds its end values.</summary>
    Once = 1,
    /// <summary>Same as <see cref="Once"/>.</summary>
    Clamp = 1,
    /// <summary>Repeat from the start.</summary>
    Loop = 2,
    /// <summary>Go back and forth.</summary>
    PingPong = 4,
    /// <summary>Hold the end and keep playing (a clip never stops by itself).</summary>
    ClampForever = 8,
}
