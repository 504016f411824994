using Trazul.Engine;

namespace KelvoEngine;

/// <summary>
/// The island's game state and its switches: the resume that starts play (and finishes start-up) and the stage
/// switch that hands on to the next island. Owned by the island scope, so a new island starts from no state; the
/// state a stage switch ends in is handed on through the run scope and taken over once by the next island.
/// <see cref="GameManager.SwitchGameState"/> and <see cref="GameManager._pGameState"/> forward here.
/// </summary>
public sealed class StageFlow
{
    GameManager.EGameState _state;
    bool _tookOver;

    // The state a stage switch ended its island in, for the next island to start from.
    sealed class RunState
    {
        public GameManager.EGameState _handedOn;
    }

    /// <summary>The current island's flow.</summary>
    public static StageFlow Current => IslandScope.Get<StageFlow>();

    /// <summary>The current game state (NULL before the island's first switch).</summary>
    public GameManager.EGameState State => _state;

    /// <summary>
    /// The island goes on from the state the last island's stage switch ended in, once; an island loaded any other
    /// way starts from no state, so its own resume is never mistaken for one already made.
    /// </summary>
    public void TakeOverHandedOnState()
    {
        if (_tookOver) return;
        _tookOver = true;
        var run = RunScope.Get<RunState>();
        _state = run._handedOn;
        run._handedOn = GameManager.EGameState.NULL;
    }

    /// <summary>
    /// Switches the game state. Runs at once up to its only wait (the 125 ms before the aim camera on resume), which
    /// runs as a routine of the island's manager: a later switch, a scene load or the manager's end stops it, and a
    /// resume cut short raises nothing. <see cref="GameManager._OnGameStateChanged"/> is raised at the end.
    /// Switching to the current state does nothing.
    /// </summary>
    public void Switch(GameManager.EGameState state)
    {
        try
        {
            if (_state == state) return;
            Debug.Log(GameManager.LOG_TAG + "SwitchGameState: " + _state + " --> " + state);
            _state = state;
            var gm = GameManager.HeldManager;
            // A switch ends the one before it: its resume must not aim the camera or report after this one.
            if (gm != null) gm.StopResumeAim();

            if (state == GameManager.EGameState.LOAD_NEXT_LEVEL)
            {
                RunScope.Get<RunState>()._handedOn = state;
                GameManager.LoadNextLevel();
            }
            else if (state == GameManager.EGameState.RESUME_LEVEL)
            {
                var player = GameManager._pPlayer;
                if (player != null) player.TryStartBehaviour(BehaviourBase.EBehaviour.PLAYER_MOVE_ON_WORLD);
                GameManager.ShowHud();
                if (gm != null)
                {
                    GameManager.SwitchCamera(GameManager.ECamera.FRONT);
                    GameManager.SwitchCamera(GameManager.ECamera.FOLLOW);
                    if (JoystickFader._pExists) JoystickFader._pInstance!.Fade(1f, 0f, true);
                    if (!GameManager._pIsInitialised) gm.CompleteInitialisation();
                    // Start-up's own handlers may have switched again, or another manager taken over.
                    if (!ReferenceEquals(GameManager.HeldManager, gm) || _state != state) return;
                    if (gm.StartResumeAim(state)) return;
                    GameManager.AimAtPlayer(gm);
                }
                else if (ScreenOverlayFadeToBlack._pInstance != null && ScreenOverlayFadeToBlack._pInstance._pIsShowing)
                {
                    ScreenOverlayFadeToBlack._pInstance.FadeIn();
                }
            }
            GameManager.RaiseGameStateChanged(state);
        }
        catch (Exception e)
        {
            Debug.LogError(GameManager.LOG_TAG + "SwitchGameState: " + state + " failed: " + e.Message);
            Debug.LogException(e);
        }
    }
}
