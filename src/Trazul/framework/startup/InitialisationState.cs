namespace KelvoEngine;

/// <summary>A start-up object's progress.</summary>
public enum InitialisationState
{
    WAITING_TO_START = 0,
    INITIALISING = 1,
    FINISHED = 2,
}
