namespace Trazul.Engine.Audio;

/// <summary>The ears of the scene: positional sounds are heard from its transform. Keep exactly one enabled; without one nothing is audible.</summary>
[MemberOf<AudioSystem>]
public sealed class AudioListener : Behaviour
{
    static AudioSystem System => EngineRuntime.Current.GetSystem<AudioSystem>();

    /// <summary>Master volume 0..1 of every sound that does not ignore it.</summary>
    public static float volume { get => System.ListenerVolume; set => System.ListenerVolume = value; }

    /// <summary>While true, every sound that does not ignore the pause holds still.</summary>
    public static bool pause { get => System.ListenerPaused; set => System.ListenerPaused = value; }
}
