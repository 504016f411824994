/*
 * Tracks pre-built sound sources by index: free indices sit on a stack, used ones in a packed
 * array in hand-out order, and each index is in exactly one of the two. GetFreeElement moves an
 * index to the used side or hijacks a used element, and LoadAudio then gives that element its
 * request. UpdateUsedElements has to keep running so that ended sounds report completion, and
 * ReturnToPool moves the index back. Searches and stops scan only the used part, because a
 * returned element still carries the data of its last request.
 */
using System.Text;
using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>
/// A fixed set of audio sources for sound effects: a stack of free ones and the used ones in hand-out order.
/// When full, a request of higher priority takes over the lowest-priority sound. Nothing is allocated per request.
/// </summary>
public class SoundFacadePool
{
    readonly SoundFacadePooledElement[] _poolElements;
    readonly int[] _unusedElements;
    /// <summary>
    /// Position of the stack's top, -1 when nothing is free; entries above it are leftovers of
    /// earlier pops.
    /// </summary>
    int _unusedElementHead;
    readonly int[] _usedElements;
    /// <summary>
    /// Last occupied position, -1 when nothing is used. Used and free counts always add up to the
    /// pool size, so neither array can overflow.
    /// </summary>
    int _usedElementHead;
    readonly int _poolSize;
    readonly StringBuilder _dummySB = new();

    /// <summary>Creates <paramref name="size"/> child objects of <paramref name="parent"/>, each with a source.</summary>
    public SoundFacadePool(int size, string nameIdentifier, Transform parent)
    {
        // A negative size becomes 0, which gives a pool that answers each request with null.
        size = Math.Max(0, size);
        _poolSize = size;
        _poolElements = new SoundFacadePooledElement[size];
        _unusedElements = new int[size];
        _usedElements = new int[size];
        for (int i = 0; i < size; i++)
        {
            _dummySB.Clear().Append(nameIdentifier).Append("SFXPool").Append(i);
            var go = new GameObject(_dummySB.ToString());
            go.transform.SetParent(parent, false);
            var source = go.AddComponent<AudioSource>();
            source.playOnAwake = false;
            var element = go.AddComponent<SoundFacadePooledElement>();
            element._audioSource = source;
            element._poolIndex = i;
            _poolElements[i] = element;
            // Pushed in rising order, so the highest index leaves first: a fresh pool of 3 hands
            // out 2, 1, 0.
            _unusedElements[i] = i;
            _usedElements[i] = -1;
        }
        _unusedElementHead = size - 1;
        _usedElementHead = -1;
    }

    public int _pPoolSize => _poolSize;
    public int _pUsedCount => _usedElementHead + 1;
    public int _pFreeCount => _unusedElementHead + 1;

    /// <summary>The used element at a position of the hand-out order.</summary>
    public SoundFacadePooledElement GetUsedElement(int position) => _poolElements[_usedElements[position]];

    /// <summary>A free element, else the lowest-priority used one below <paramref name="priority"/> (hijacked), else null.</summary>
    public SoundFacadePooledElement? GetFreeElement(int priority)
    {
        if (_unusedElementHead >= 0)
        {
            int index = _unusedElements[_unusedElementHead--];
            // Appending keeps the oldest hand-out at position 0, which the searches below rely on
            // to return the oldest match.
            _usedElements[++_usedElementHead] = index;
            return _poolElements[index];
        }
        SoundFacadePooledElement? lowest = null;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            // Both comparisons are strict, so equal priority never displaces a sound and the
            // oldest wins a tie: with used priorities 3, 1, 1 a request of 2 takes position 1,
            // while a request of 1 gets null.
            if (e._pPriority < priority && (lowest == null || e._pPriority < lowest._pPriority)) lowest = e;
        }
        // The hijacked element stays at its place in the used order, and the displaced request's
        // bespoke callback is dropped without being called.
        if (lowest != null) lowest.OnHijack();
        return lowest;
    }

    /// <summary>Takes a used element back; one not in use changes nothing.</summary>
    public void ReturnToPool(SoundFacadePooledElement element)
    {
        // Only the index is compared, so the element must belong to this pool.
        int index = element._poolIndex;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            if (_usedElements[i] != index) continue;
            // Closes the gap without disturbing the order: returning 3 from 4, 3, 2 leaves 4, 2,
            // -1. A second return finds no match, so an index cannot be pushed twice.
            for (int j = i; j < _usedElementHead; j++) _usedElements[j] = _usedElements[j + 1];
            _usedElements[_usedElementHead--] = -1;
            _unusedElements[++_unusedElementHead] = index;
            return;
        }
    }

    public SoundFacadePooledElement? GetExistingElementByGroupName(string soundGroupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (e._pSoundEffectInfo is { } info && string.Equals(info.soundGroupName, soundGroupName, StringComparison.Ordinal)) return e;
        }
        return null;
    }

    public SoundFacadePooledElement? FindActiveAudioElementByTransform(Transform? tf)
    {
        // Elements that track nothing hold null, so a null argument would otherwise match them by
        // reference.
        if (tf == null) return null;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (ReferenceEquals(e._pTrackableTransform, tf)) return e;
        }
        return null;
    }

    /// <summary>
    /// Active here means handed out, not audible: a request still waiting for its delay is found
    /// too.
    /// </summary>
    public AudioSource? FindActiveAudioSourceByTag(string tagName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (string.Equals(e._pTag, tagName, StringComparison.Ordinal)) return e._pAudioSource;
        }
        return null;
    }

    public void FindActiveAudioSourcesByTag(string tag, List<AudioSource> targetArray, bool shouldFlush)
    {
        // Without the flush, matches are added behind the list's present content, so several calls
        // can fill one list.
        if (shouldFlush) targetArray.Clear();
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (string.Equals(e._pTag, tag, StringComparison.Ordinal) && e._pAudioSource != null) targetArray.Add(e._pAudioSource);
        }
    }

    public AudioSource? FindActiveAudioSource(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            // ClipName is null when the source or its clip is missing, and such an element never
            // matches.
            if (e.ClipName is { } n && string.Equals(n, clipName, StringComparison.Ordinal)) return e._pAudioSource;
        }
        return null;
    }

    public void FindActiveAudioSources(string clipName, List<AudioSource> targetArray)
    {
        targetArray.Clear();
        AppendActiveAudioSources(clipName, targetArray);
    }

    internal void AppendActiveAudioSources(string clipName, List<AudioSource> targetArray)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (e.ClipName is { } n && string.Equals(n, clipName, StringComparison.Ordinal) && e._pAudioSource != null) targetArray.Add(e._pAudioSource);
        }
    }

    public void StopAll()
    {
        // Stopping leaves the used list unchanged; the next UpdateElement finds the source silent
        // and raises the completion callbacks. A delayed request that is stopped also completes
        // there, without having played.
        for (int i = 0; i <= _usedElementHead; i++) _poolElements[_usedElements[i]].Stop();
    }

    public void StopAllByGroupName(string soundGroupName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (e._pSoundEffectInfo is { } info && string.Equals(info.soundGroupName, soundGroupName, StringComparison.Ordinal)) e.Stop();
        }
    }

    public void StopAllByTag(string tagName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (string.Equals(e._pTag, tagName, StringComparison.Ordinal)) e.Stop();
        }
    }

    public void StopAllByClipName(string clipName)
    {
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (e.ClipName is { } n && string.Equals(n, clipName, StringComparison.Ordinal)) e.Stop();
        }
    }

    public void StopAllByTransform(Transform? tf)
    {
        if (tf == null) return;
        for (int i = 0; i <= _usedElementHead; i++)
        {
            var e = _poolElements[_usedElements[i]];
            if (ReferenceEquals(e._pTrackableTransform, tf)) e.Stop();
        }
    }

    /// <summary>Steps every used element in hand-out order; an element that moves down into a returned one's place waits a frame.</summary>
    public void UpdateUsedElements()
    {
        // The head is read again on each pass because a completion callback may return its element
        // and shrink the list; a bound saved beforehand would reach a -1 entry and index out of
        // range.
        for (int i = 0; i <= _usedElementHead; i++) _poolElements[_usedElements[i]].UpdateElement();
    }

    /// <summary>
    /// Elements without a tracked transform stay where LoadAudio placed them.
    /// </summary>
    public void LateUpdateUsedElements()
    {
        for (int i = 0; i <= _usedElementHead; i++) _poolElements[_usedElements[i]].LateUpdateElement();
    }

    /// <summary>The names of the free elements (bottom of the stack first) and of the used ones.</summary>
    public string ReportPools()
    {
        _dummySB.Clear().Append("Unused Elements\n");
        // The last name listed in this part is the element handed out next.
        for (int i = 0; i <= _unusedElementHead; i++) _dummySB.Append(_poolElements[_unusedElements[i]].name).Append('\n');
        _dummySB.Append("\n\nUsed Elements\n");
        for (int i = 0; i <= _usedElementHead; i++) _dummySB.Append(_poolElements[_usedElements[i]].name).Append('\n');
        return _dummySB.ToString();
    }
}
