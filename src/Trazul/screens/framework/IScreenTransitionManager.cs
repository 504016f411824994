namespace KelvoEngine;

/// <summary>What a screen exiting inside a transition tells the transition: its whole exit, and its exit up to the soft exit.</summary>
public interface IScreenTransitionManager
{
    void BeginExitScreenJob();
    void EndExitScreenJob();
    void BeginBlockNextScreenJob();
    void EndBlockNextScreenJob();
}
