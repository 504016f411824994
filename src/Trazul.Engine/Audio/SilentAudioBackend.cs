namespace Trazul.Engine.Audio;

/// <summary>
/// The back end used when no audio device opens (headless runs, CI): nothing is audible, and it records every voice
/// so tests can read what would play. Stopped voices stay in <see cref="History"/> (bounded) but leave <see cref="Voices"/>.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    const int HistoryLimit = 256;
    readonly Dictionary<int, RecordedVoice> _voices = new(64);
    readonly List<RecordedVoice> _history = new(HistoryLimit);
    // The history's records are made up front, so a game that plays sounds steadily allocates nothing here.
    readonly Stack<RecordedVoice> _spare = new(HistoryLimit);

    public SilentAudioBackend()
    {
        for (int i = 0; i < HistoryLimit; i++) _spare.Push(new RecordedVoice());
    }

    public string Name => "silent";
    public bool IsSilent => true;

    /// <summary>The voices playing now, by id.</summary>
    public IReadOnlyDictionary<int, RecordedVoice> Voices => _voices;

    /// <summary>Every voice started, oldest first (the oldest are dropped beyond 256).</summary>
    public IReadOnlyList<RecordedVoice> History => _history;

    /// <summary>The number of voices started since creation.</summary>
    public int StartedCount { get; private set; }

    /// <summary>The playing voice of that id, or null.</summary>
    public RecordedVoice? Find(int voiceId) => _voices.TryGetValue(voiceId, out var v) ? v : null;

    public void StartVoice(int voiceId, AudioClip clip, bool loop, float startSeconds, float gain, float pan, float pitch)
    {
        // The oldest stopped record is reused once the history is full, so a long run stays bounded.
        RecordedVoice v;
        if (_history.Count >= HistoryLimit)
        {
            v = _history[0];
            _history.RemoveAt(0);
            if (v.Playing) v = new RecordedVoice();
        }
        else v = _spare.Count > 0 ? _spare.Pop() : new RecordedVoice();
        v.Id = voiceId;
        v.Clip = clip;
        v.ClipName = clip.name;
        v.Loop = loop;
        v.StartSeconds = startSeconds;
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = pitch;
        v.Paused = false;
        v.Playing = true;
        v.Updates = 0;
        _voices[voiceId] = v;
        _history.Add(v);
        StartedCount++;
    }

    public void UpdateVoice(int voiceId, float gain, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        v.Gain = gain;
        v.Pan = pan;
        v.Pitch = pitch;
        v.Updates++;
    }

    public void PauseVoice(int voiceId, bool paused)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.Paused = paused;
    }

    public void SeekVoice(int voiceId, float seconds)
    {
        if (_voices.TryGetValue(voiceId, out var v)) v.StartSeconds = seconds;
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        v.Playing = false;
    }

    public void EndFrame() { }

    /// <summary>Forgets the history (voices playing now stay).</summary>
    public void ClearHistory() => _history.RemoveAll(v => !v.Playing);

    public void Dispose() => _voices.Clear();
}
