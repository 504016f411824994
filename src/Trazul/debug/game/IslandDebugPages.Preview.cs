using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

public static partial class IslandDebugPages
{
    /// <summary>Seconds a page shows a view that would otherwise leave the game without its camera or its HUD.</summary>
    public const float PREVIEW_SECONDS = 3f;

    /// <summary>
    /// A view a page puts up for a moment and then takes back: a camera that does not follow the player, the main
    /// flow showing nothing. Previews pressed one after another extend the moment and all end where the first began,
    /// so no press can leave the next one's view behind as the one to come back to.
    /// </summary>
    sealed class Preview
    {
        Action? _restore;
        Behaviour? _host;
        Coroutine? _routine;
        float _until;

        /// <summary>True while a view is up and its way back is pending.</summary>
        public bool _pIsShowing => _restore != null && _host != null;

        /// <summary>Shows the view and schedules the way back; false, with nothing shown, outside a started game.</summary>
        public bool Show(Action show, Action restore)
        {
            var host = GameManager._pInstance;
            if (host == null) return false;
            // A host that went (a reloaded island) took its routine and its pending way back with it.
            if (_host == null || !ReferenceEquals(_host, host))
            {
                _host = host;
                _routine = null;
                _restore = null;
            }
            _restore ??= restore;
            show();
            _until = Time.unscaledTime + PREVIEW_SECONDS;
            _routine ??= host.StartCoroutine(WaitAndRestore());
            return true;
        }

        IEnumerator WaitAndRestore()
        {
            while (Time.unscaledTime < _until) yield return null;
            var restore = _restore;
            _restore = null;
            _routine = null;
            restore?.Invoke();
        }
    }
}
