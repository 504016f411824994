namespace Trazul.Engine.Audio;

/// <summary>
/// Audio output. The <see cref="AudioSystem"/> decides what plays and computes each voice's gain, pan and pitch every
/// frame; the back end only makes it audible. Voice ids are unique for the life of the system. Calls come on the main thread.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for logs ("silent", "raylib").</summary>
    string Name { get; }

    /// <summary>True when nothing is audible (no device).</summary>
    bool IsSilent { get; }

    /// <summary>Starts a voice of <paramref name="clip"/> at <paramref name="startSeconds"/> into it. Gain 0..1, pan -1 (left)..1 (right), pitch as a rate.</summary>
    void StartVoice(int voiceId, AudioClip clip, bool loop, float startSeconds, float gain, float pan, float pitch);

    /// <summary>Sets a playing voice's gain, pan and pitch (called every frame for every voice).</summary>
    void UpdateVoice(int voiceId, float gain, float pan, float pitch);

    /// <summary>Pauses (true) or resumes (false) a voice.</summary>
    void PauseVoice(int voiceId, bool paused);

    /// <summary>Moves a playing voice to a position in seconds.</summary>
    void SeekVoice(int voiceId, float seconds);

    /// <summary>Stops a voice and forgets it; unknown ids are ignored.</summary>
    void StopVoice(int voiceId);

    /// <summary>Once per frame after every voice was updated (streams refill here).</summary>
    void EndFrame();
}
