namespace Trazul.Engine.Audio;

/// <summary>The oscillator shapes <see cref="ClipSynth"/> makes tones from.</summary>
public enum Waveform { Sine = 0, Square = 1, Triangle = 2, Saw = 3 }
