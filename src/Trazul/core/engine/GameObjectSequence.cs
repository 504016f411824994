/*
 * Runs a display loop as a coroutine tied to the component's enabled state: OnEnable starts it,
 * OnDisable stops it, and each start hides every entry and begins again at the first.
 */
using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

/// <summary>Shows its objects one at a time in a loop, each for <see cref="_delay"/> seconds plus one end-of-frame wait.</summary>
public class GameObjectSequence : Behaviour
{
    [SerializeField] public GameObject?[] _gameObjects = [];
    [SerializeField] public float _delay = 0.3f;

    Coroutine? _routine;

    protected override void OnEnable()
    {
        if (_gameObjects == null || _gameObjects.Length == 0)
        {
            Debug.LogWarning("[GameObjectSequence] OnEnable: No objects to show");
            return;
        }
        _routine = StartCoroutine(Run());
    }

    protected override void OnDisable()
    {
        // Stopping during a wait skips the hiding step in Run, so the object then showing stays
        // active.
        if (_routine != null) StopCoroutine(_routine);
        _routine = null;
    }

    IEnumerator Run()
    {
        foreach (var go in _gameObjects) if (go) go!.SetActive(false);
        // Built once per run, so a changed _delay counts only from the next enable.
        var wait = new WaitForSeconds(_delay);
        var endOfFrame = new WaitForEndOfFrame();
        int i = 0;
        while (true)
        {
            var current = _gameObjects[i];
            // An empty entry still takes its full turn, with nothing switched on.
            if (current) current!.SetActive(true);
            yield return wait;
            yield return endOfFrame;
            if (current) current!.SetActive(false);
            // With three objects i runs 0, 1, 2, 0.
            i = (i + 1) % _gameObjects.Length;
        }
    }
}
