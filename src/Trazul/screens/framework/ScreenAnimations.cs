/*
 * Plays one clip when a screen shows and another when it exits, and lets the screen ask each frame
 * whether either still runs. The Begin methods record the direction in _animState and start the
 * clip; the IsTweening properties combine that direction with the player's isPlaying flag. An
 * empty clip name switches that direction off, so the screen neither starts nor waits for it.
 */
using Trazul.Engine;
using Trazul.Engine.Animation;

namespace KelvoEngine;

/// <summary>A screen tweener that plays a named show clip and a named exit clip on the object's clip player.</summary>
public class ScreenAnimations : Behaviour, IScreenTweener
{
    public const string LOG_TAG = "[ScreenAnimations] ";

    public enum EAnimState
    {
        NULL = 0,
        SHOW = 1,
        EXIT = 2,
    }

    public string _showScreenAnimID = "";
    public string _exitScreenAnimID = "";
    public bool _isExitScreenAnimBlocking = true;

    [NonSerialized] Animation? _animation;
    [NonSerialized] EAnimState _animState;

    public EAnimState _pAnimState => _animState;

    protected override void Awake()
    {
        base.Awake();
        _animation = GetComponent<Animation>();
    }

    /// <summary>
    /// Looked up on demand as well as in Awake, because the screen gathers tweeners on inactive
    /// objects too and may call one whose Awake has not run.
    /// </summary>
    Animation? Player => _animation != null ? _animation : (_animation = GetComponent<Animation>());

    public bool _pIsAutoTweenIn => !string.IsNullOrEmpty(_showScreenAnimID);
    public bool _pIsAutoTweenOut => !string.IsNullOrEmpty(_exitScreenAnimID);
    public bool _pIsAutoTweenOutBlocking => _isExitScreenAnimBlocking;
    /// <summary>
    /// _animState stays SHOW after the clip ends, so isPlaying is what ends the tween.
    /// </summary>
    public bool _pIsTweeningIn => _animState == EAnimState.SHOW && IsPlaying();
    public bool _pIsTweeningOut => _animState == EAnimState.EXIT && IsPlaying();

    bool IsPlaying()
    {
        var p = Player;
        return p != null && p.isPlaying;
    }

    public void BeginAutoTweenIn()
    {
        _animState = EAnimState.SHOW;
        Play(_showScreenAnimID);
    }

    public void BeginAutoTweenOut()
    {
        _animState = EAnimState.EXIT;
        Play(_exitScreenAnimID);
    }

    void Play(string clip)
    {
        var p = Player;
        if (p == null)
        {
            Debug.LogError(LOG_TAG + "Play: '" + gameObject.name + "' has no clip player for '" + clip + "'", this);
            return;
        }
        // A missing clip is only logged.
        if (!p.Play(clip)) Debug.LogError(LOG_TAG + "Play: '" + gameObject.name + "' has no clip '" + clip + "'", this);
    }

    public void ForceEndTween()
    {
        // Clearing the direction makes both tweening properties false at once.
        _animState = EAnimState.NULL;
        var p = Player;
        if (p != null) p.Stop();
    }
}
