/*
 * Moves one navigation line from screen to screen. Showing, going back, showing nothing and ending
 * all funnel into DoScreenTransition, which hands the change to the ScreenTransition together with
 * a completion callback. That callback sets _currentScreen, then tells the listeners. ScreenFacade
 * pools these flows and calls Reset before it lends one out for a popup.
 */
using Trazul.Engine;
using Trazul.Engine.Gui;

namespace KelvoEngine;

/// <summary>
/// One line of screen navigation: one screen at a time (with its layers), a history stack, and one two-stage
/// transition. The flow's screen changes, and its listeners hear of it, only when a transition completes.
/// </summary>
public class ScreenFlow
{
    public static readonly string LOG_TAG = "[ScreenFlow] ";

    /// <summary>
    /// Null while a transition started from a shown screen is under way; the completion callback
    /// fills it.
    /// </summary>
    ScreenBase? _currentScreen;
    readonly List<ScreenBase?> _screenHistory = new();
    readonly ScreenTransition _screenTransition = new();

    /// <summary>Raised at the end of every transition.</summary>
    public event Action? _pOnScreenChanged;
    /// <summary>Raised when the flow has ended; cleared by <see cref="Reset"/>.</summary>
    public event Action? _pOnEnd;

    /// <summary>
    /// Falls back to the transition's screen, so callers can still get one while _currentScreen is
    /// empty.
    /// </summary>
    public ScreenBase? _pCurrentScreen => _currentScreen != null ? _currentScreen : _screenTransition._pCurrentScreen;
    public bool _pIsTransitioning => _screenTransition._pCurrentStage != ScreenTransition.EStage.NULL;
    public bool _pIsTransitioningIn => _screenTransition._pCurrentStage == ScreenTransition.EStage.IN;
    public bool _pIsTransitioningOut => _screenTransition._pCurrentStage == ScreenTransition.EStage.OUT;
    public IScreenTransitionManager _pTransitionManager => _screenTransition;
    public ScreenTransition _pTransition => _screenTransition;
    /// <summary>The history, most recent last.</summary>
    public IReadOnlyList<ScreenBase?> _pHistory => _screenHistory;

    public void ShowScreen(ScreenBase? nextScreen, bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
    {
        if (nextScreen == null)
        {
            Debug.LogError(LOG_TAG + "Null nextScreen");
            return;
        }
        // Clearing wins over adding: with both flags set the history ends up empty, not holding
        // the current screen.
        DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, nextScreen, onComplete);
    }

    public void ShowNoScreen(bool doClearHistory, bool doAddCurrentScreenToHistory, Action? onComplete)
        => DoScreenTransition(doClearHistory, doAddCurrentScreenToHistory && !doClearHistory, null, onComplete);

    /// <summary>
    /// With no settled screen or an empty history nothing moves and onComplete runs at once.
    /// Otherwise the last entry is popped and the current screen is not stored: history A, B with C
    /// showing becomes history A with B showing.
    /// </summary>
    public void ShowPreviousScreen(Action? onComplete)
    {
        if (_currentScreen == null || _screenHistory.Count == 0)
        {
            onComplete?.Invoke();
            return;
        }
        var prev = _screenHistory[^1];
        _screenHistory.RemoveAt(_screenHistory.Count - 1);
        if (prev == null)
        {
            Debug.LogError(LOG_TAG + "Null prevScreen");
            return;
        }
        DoScreenTransition(false, false, prev, onComplete);
    }

    /// <summary>Ends the flow: the current screen exits, then <see cref="_pOnEnd"/>, then onComplete.</summary>
    public void End(Action? onComplete)
    {
        // The target is null, so _pOnScreenChanged listeners run with _currentScreen already
        // empty, before _pOnEnd.
        DoScreenTransition(false, true, null, () =>
        {
            _pOnEnd?.Invoke();
            onComplete?.Invoke();
        });
    }

    public void DoScreenTransition(bool doClearHistory, bool doAddCurrScreenToHistory, ScreenBase? nextScreen, Action? onComplete)
    {
        if (doClearHistory) _screenHistory.Clear();
        // _currentScreen is set first because listeners such as the facade read _pCurrentScreen to
        // work out depth order and location.
        Action wrapped = () =>
        {
            _currentScreen = nextScreen;
            _pOnScreenChanged?.Invoke();
            onComplete?.Invoke();
        };
        var stage = _screenTransition._pCurrentStage;
        if (stage == ScreenTransition.EStage.IN)
        {
            _screenTransition.Cancel();
        }
        else if (stage == ScreenTransition.EStage.OUT)
        {
            // The old screen is already leaving, so only the target and the callback are replaced;
            // this request adds nothing to the history.
            _screenTransition.Modify(nextScreen, wrapped);
            return;
        }
        if (_currentScreen == null)
        {
            _screenTransition.Init(this, nextScreen, wrapped);
            return;
        }
        if (doAddCurrScreenToHistory) _screenHistory.Add(_currentScreen);
        var old = _currentScreen;
        // Emptied before Init, so a completion that ran inside Init would not have its new screen
        // wiped afterwards.
        _currentScreen = null;
        _screenTransition.Init(old, nextScreen, wrapped);
    }

    /// <summary>
    /// Leaves _pOnScreenChanged alone: the facade subscribes once, when the pool creates the flow,
    /// and needs that link on every reuse.
    /// </summary>
    public void Reset()
    {
        _pOnEnd = null;
        _currentScreen = null;
        _screenHistory.Clear();
        _screenTransition.Reset();
    }

    public void DebugRender(int leftX, int topY, int columnWidth, int lineHeight)
    {
        var r = new Rect(leftX, topY, columnWidth, lineHeight);
        if (_pIsTransitioning)
        {
            r.y = lineHeight / 2;
            GUI.Box(r, NameOf(_screenTransition._pScreenIn, ""));
            r.y = lineHeight / 2 + lineHeight;
            GUI.Box(r, NameOf(_screenTransition._pScreenOut, ""));
        }
        else
        {
            r.y = lineHeight;
            GUI.Box(r, NameOf(_currentScreen, ""));
        }
        // History starts on the third line, newest on top: with a lineHeight of 25 the boxes sit
        // at y 75, 100, 125.
        r.y = 3 * lineHeight;
        for (int i = _screenHistory.Count - 1; i >= 0; i--)
        {
            GUI.Box(r, NameOf(_screenHistory[i], "null"));
            r.y += lineHeight;
        }
    }

    static string NameOf(ScreenBase? s, string none) => s != null ? s.gameObject.name : none;
}
