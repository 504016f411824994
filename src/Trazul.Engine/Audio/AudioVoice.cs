namespace Trazul.Engine.Audio;

/// <summary>One sound playing (or waiting to start): a source's clip, a one-shot, or a sound at a point. Pooled.</summary>
internal sealed class AudioVoice
{
    public int Id;
    public AudioClip Clip = null!;
    public AudioSource? Source;
    public bool OneShot;
    public float VolumeScale = 1f;
    public bool Loop;
    public double Time;
    public float Delay;
    public bool Started;
    public bool Paused;
    public bool BackendPaused;
    public Vector3 Position;
    public Transform? Follow;
    public VoiceSettings Settings;
    public float Gain;
    public float Pan;

    public void Reset()
    {
        Id = 0;
        Clip = null!;
        Source = null;
        OneShot = false;
        VolumeScale = 1f;
        Loop = false;
        Time = 0;
        Delay = 0f;
        Started = Paused = BackendPaused = false;
        Position = Vector3.Zero;
        Follow = null;
        Settings = default;
        Gain = Pan = 0f;
    }
}
