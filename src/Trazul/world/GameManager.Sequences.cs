using System.Collections;
using Trazul.Engine;

namespace KelvoEngine;

// The timed sequences of the island (the resume's aim delay, the new-stock reveal and its close). Each runs as a
// routine of the island's manager, so it ends with the manager's scene; the stage switch ends them at once.
public partial class GameManager
{
    [NonSerialized] Coroutine? _stateSequence;
    [NonSerialized] readonly List<Coroutine> _sequences = new();

    /// <summary>Starts a sequence on this manager; null (and a warning) when the manager cannot run routines.</summary>
    Coroutine? StartSequence(IEnumerator routine)
    {
        if (!IsAlive(this) || !gameObject.activeInHierarchy)
        {
            Debug.LogWarning(LOG_TAG + "StartSequence: the game manager is not active; the sequence does not run");
            return null;
        }
        _sequences.RemoveAll(static c => c.IsDone);
        var c = StartCoroutine(routine);
        if (c != null) _sequences.Add(c);
        return c;
    }

    void StopSequence(ref Coroutine? sequence)
    {
        if (sequence == null) return;
        StopCoroutine(sequence);
        sequence = null;
    }

    /// <summary>Ends every sequence of this manager.</summary>
    void StopSequences()
    {
        for (int i = 0; i < _sequences.Count; i++) StopCoroutine(_sequences[i]);
        _sequences.Clear();
        _stateSequence = null;
    }

    // Waits on unscaled game time, as the engine's task delays do: a paused or slowed game does not stretch it.
    static IEnumerator WaitUnscaled(float seconds)
    {
        float due = Time.unscaledTime + seconds;
        while (Time.unscaledTime < due) yield return null;
    }

    /// <summary>The manager that runs the island's sequences; null (and a warning) without a live one.</summary>
    static GameManager? SequenceOwner(string caller)
    {
        var gm = _pInstance;
        if (gm != null) return gm;
        Debug.LogWarning(LOG_TAG + caller + ": no game manager; the sequence does not run");
        return null;
    }
}
