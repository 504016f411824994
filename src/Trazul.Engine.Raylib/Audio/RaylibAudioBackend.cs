using System.Runtime.InteropServices;
using Raylib_cs;
using Trazul.Engine.Audio;

namespace Trazul.Engine.Raylib.Audio;

/// <summary>
/// Audio output through Raylib. Each clip is uploaded once as a sound (16-bit PCM); overlapping plays of one clip use
/// pooled sound aliases that share its data; looping voices stream from an in-memory WAV as music so they loop
/// without a seam. <see cref="Open"/> falls back to the silent back end when no device opens.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipData
    {
        public Sound Base;
        public int Version;
        public readonly Stack<Sound> FreeAliases = new();
        public byte* Wav;
        public int WavSize;
        public int MusicUsers;
    }

    struct Voice
    {
        public AudioClip Clip;
        public bool IsMusic;
        public Sound Sound;
        public Music Music;
        public bool Paused;
    }

    readonly Dictionary<AudioClip, ClipData> _clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> _voices = new();
    readonly List<int> _musicIds = new();
    bool _disposed;

    RaylibAudioBackend() { }

    public string Name => "raylib";
    public bool IsSilent => false;

    /// <summary>
    /// Opens the default audio device; when it does not open, logs one line and returns a silent back end. Needs no
    /// window: it may run on a worker thread while the window opens, and the back end is used from the main thread
    /// once handed over.
    /// </summary>
    public static IAudioBackend Open()
    {
        try
        {
            // Without a sound card the device probe prints dozens of lines (ALSA's search, then the library's own
            // warning); the one warning below says what they mean.
            RaylibLog.Install();
            using (QuietNativeOutput.Begin()) Raylib_cs.Raylib.InitAudioDevice();
            if (Raylib_cs.Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or TypeInitializationException)
        {
            Debug.LogWarning("No audio device: sound is silent (" + e.GetType().Name + ")");
            return new SilentAudioBackend();
        }
        Debug.LogWarning("No audio device: sound is silent");
        return new SilentAudioBackend();
    }

    ClipData Upload(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var cd) && cd.Version == clip.Version) return cd;
        if (cd is not null)
        {
            // The clip's data changed: voices of the old upload stop before it goes.
            foreach (var id in new List<int>(_voices.Keys))
                if (ReferenceEquals(_voices[id].Clip, clip)) StopVoice(id);
            Release(clip, cd);
        }
        cd = new ClipData { Version = clip.Version };
        var samples = clip.Samples;
        short* pcm = (short*)NativeMemory.Alloc((nuint)Math.Max(1, samples.Length), sizeof(short));
        try
        {
            for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f);
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples, // frames (samples per channel)
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = (uint)clip.channels,
                Data = pcm,
            };
            cd.Base = Raylib_cs.Raylib.LoadSoundFromWave(wave); // copies the samples into its own buffer
        }
        finally { NativeMemory.Free(pcm); }
        _clips[clip] = cd;
        return cd;
    }

    // Music reads its file from memory for as long as it plays, so the WAV image lives in native memory per clip.
    byte* WavImage(AudioClip clip, ClipData cd)
    {
        if (cd.Wav is not null) return cd.Wav;
        var samples = clip.Samples;
        int dataBytes = samples.Length * 2;
        cd.WavSize = 44 + dataBytes;
        cd.Wav = (byte*)NativeMemory.Alloc((nuint)cd.WavSize);
        var span = new Span<byte>(cd.Wav, cd.WavSize);
        int ch = clip.channels, rate = clip.frequency;
        "RIFF"u8.CopyTo(span);
        BitConverter.TryWriteBytes(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BitConverter.TryWriteBytes(span[16..], 16);
        BitConverter.TryWriteBytes(span[20..], (short)1);
        BitConverter.TryWriteBytes(span[22..], (short)ch);
        BitConverter.TryWriteBytes(span[24..], rate);
        BitConverter.TryWriteBytes(span[28..], rate * ch * 2);
        BitConverter.TryWriteBytes(span[32..], (short)(ch * 2));
        BitConverter.TryWriteBytes(span[34..], (short)16);
        "data"u8.CopyTo(span[36..]);
        BitConverter.TryWriteBytes(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BitConverter.TryWriteBytes(span[(44 + i * 2)..], (short)(Math.Clamp(samples[i], -1f, 1f) * 32767f));
        return cd.Wav;
    }

    // The engine pans -1 (left)..1 (right); Raylib's pan weighs the left channel by its value (1 is full left).
    static float ToRaylibPan(float pan) => 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);

    public void StartVoice(int voiceId, AudioClip clip, bool loop, float startSeconds, float gain, float pan, float pitch)
    {
        if (_disposed) return;
        StopVoice(voiceId);
        var cd = Upload(clip);
        var v = new Voice { Clip = clip };
        if (loop)
        {
            var wav = WavImage(clip, cd);
            v.IsMusic = true;
            v.Music = Raylib_cs.Raylib.LoadMusicStreamFromMemory((sbyte*)WavExtension(), wav, cd.WavSize);
            v.Music.Looping = true;
            cd.MusicUsers++;
            Raylib_cs.Raylib.SetMusicVolume(v.Music, gain);
            Raylib_cs.Raylib.SetMusicPan(v.Music, ToRaylibPan(pan));
            Raylib_cs.Raylib.SetMusicPitch(v.Music, MathF.Max(0.01f, MathF.Abs(pitch)));
            Raylib_cs.Raylib.PlayMusicStream(v.Music);
            if (startSeconds > 0f) Raylib_cs.Raylib.SeekMusicStream(v.Music, startSeconds);
            _musicIds.Add(voiceId);
        }
        else
        {
            v.Sound = cd.FreeAliases.Count > 0 ? cd.FreeAliases.Pop() : Raylib_cs.Raylib.LoadSoundAlias(cd.Base);
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, gain);
            Raylib_cs.Raylib.SetSoundPan(v.Sound, ToRaylibPan(pan));
            Raylib_cs.Raylib.SetSoundPitch(v.Sound, MathF.Max(0.01f, MathF.Abs(pitch)));
            Raylib_cs.Raylib.PlaySound(v.Sound);
        }
        _voices[voiceId] = v;
    }

    static byte* _wavExt;

    static byte* WavExtension()
    {
        if (_wavExt is null)
        {
            _wavExt = (byte*)NativeMemory.Alloc(5);
            ".wav\0"u8.CopyTo(new Span<byte>(_wavExt, 5));
        }
        return _wavExt;
    }

    public void UpdateVoice(int voiceId, float gain, float pan, float pitch)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        float p = ToRaylibPan(pan), r = MathF.Max(0.01f, MathF.Abs(pitch));
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.SetMusicVolume(v.Music, gain);
            Raylib_cs.Raylib.SetMusicPan(v.Music, p);
            Raylib_cs.Raylib.SetMusicPitch(v.Music, r);
        }
        else
        {
            Raylib_cs.Raylib.SetSoundVolume(v.Sound, gain);
            Raylib_cs.Raylib.SetSoundPan(v.Sound, p);
            Raylib_cs.Raylib.SetSoundPitch(v.Sound, r);
        }
    }

    public void PauseVoice(int voiceId, bool paused)
    {
        if (!_voices.TryGetValue(voiceId, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        _voices[voiceId] = v;
        if (v.IsMusic)
        {
            if (paused) Raylib_cs.Raylib.PauseMusicStream(v.Music); else Raylib_cs.Raylib.ResumeMusicStream(v.Music);
        }
        else if (paused) Raylib_cs.Raylib.PauseSound(v.Sound);
        else Raylib_cs.Raylib.ResumeSound(v.Sound);
    }

    public void SeekVoice(int voiceId, float seconds)
    {
        if (!_voices.TryGetValue(voiceId, out var v)) return;
        // Sounds cannot seek: only streamed (looping) voices move; a one-shot keeps its own position.
        if (v.IsMusic) Raylib_cs.Raylib.SeekMusicStream(v.Music, seconds);
    }

    public void StopVoice(int voiceId)
    {
        if (!_voices.Remove(voiceId, out var v)) return;
        if (v.IsMusic)
        {
            Raylib_cs.Raylib.StopMusicStream(v.Music);
            Raylib_cs.Raylib.UnloadMusicStream(v.Music);
            _musicIds.Remove(voiceId);
            if (_clips.TryGetValue(v.Clip, out var cd)) cd.MusicUsers--;
        }
        else
        {
            Raylib_cs.Raylib.StopSound(v.Sound);
            if (_clips.TryGetValue(v.Clip, out var cd)) cd.FreeAliases.Push(v.Sound);
            else Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public void EndFrame()
    {
        for (int i = 0; i < _musicIds.Count; i++)
            if (_voices.TryGetValue(_musicIds[i], out var v) && !v.Paused) Raylib_cs.Raylib.UpdateMusicStream(v.Music);
    }

    void Release(AudioClip clip, ClipData cd)
    {
        // Voices of an old upload keep playing their own aliases; the aliases go when they stop.
        while (cd.FreeAliases.Count > 0) Raylib_cs.Raylib.UnloadSoundAlias(cd.FreeAliases.Pop());
        if (cd.MusicUsers == 0 && cd.Wav is not null) { NativeMemory.Free(cd.Wav); cd.Wav = null; }
        Raylib_cs.Raylib.UnloadSound(cd.Base);
        _clips.Remove(clip);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var id in new List<int>(_voices.Keys)) StopVoice(id);
        foreach (var kv in new List<KeyValuePair<AudioClip, ClipData>>(_clips))
        {
            kv.Value.MusicUsers = 0;
            Release(kv.Key, kv.Value);
        }
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
