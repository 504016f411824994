namespace Trazul.Engine.Audio;

/// <summary>
/// Makes the game's sounds in code: tones with envelopes, noise bursts, chirps, thuds, clicks, whooshes, coin pings and
/// a short music loop, as mono clips at 22 050 Hz. Every generator is deterministic (noise comes from a seeded
/// generator), so a sound is the same on every run.
/// </summary>
public static class ClipSynth
{
    /// <summary>The sample rate of every clip made here.</summary>
    public const int SampleRate = 22050;

    /// <summary>A tone of one frequency.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, Envelope envelope, Waveform wave = Waveform.Sine, float gain = 0.6f)
        => AudioClip.Create(name, ToneData(frequency, duration, envelope, wave, gain), 1, SampleRate);

    static float[] ToneData(float frequency, float duration, Envelope envelope, Waveform wave = Waveform.Sine, float gain = 0.6f)
    {
        var data = Buffer(duration);
        double phase = 0;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / SampleRate;
            data[i] = gain * envelope.Evaluate(t, duration) * Osc(wave, phase);
            phase += frequency / (double)SampleRate;
        }
        return data;
    }

    /// <summary>A tone gliding from one frequency to another (exponentially, so it sounds even).</summary>
    public static AudioClip Chirp(string name, float fromHz, float toHz, float duration, Envelope envelope, Waveform wave = Waveform.Sine, float gain = 0.6f)
        => AudioClip.Create(name, ChirpData(fromHz, toHz, duration, envelope, wave, gain), 1, SampleRate);

    static float[] ChirpData(float fromHz, float toHz, float duration, Envelope envelope, Waveform wave = Waveform.Sine, float gain = 0.6f)
    {
        var data = Buffer(duration);
        double phase = 0;
        float ratio = toHz / MathF.Max(1f, fromHz);
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = fromHz * MathF.Pow(ratio, t / duration);
            data[i] = gain * envelope.Evaluate(t, duration) * Osc(wave, phase);
            phase += f / SampleRate;
        }
        return data;
    }

    /// <summary>A burst of noise; <paramref name="brightness"/> 0..1 runs from dull (heavily smoothed) to hiss.</summary>
    public static AudioClip Noise(string name, float duration, Envelope envelope, float brightness = 0.5f, int seed = 1, float gain = 0.5f)
        => AudioClip.Create(name, NoiseData(duration, envelope, brightness, seed, gain), 1, SampleRate);

    static float[] NoiseData(float duration, Envelope envelope, float brightness = 0.5f, int seed = 1, float gain = 0.5f)
    {
        var data = Buffer(duration);
        var rng = new Xorshift(seed);
        float a = 0.02f + 0.98f * Mathf.Clamp01(brightness), y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            y += (rng.Next() - y) * a;
            data[i] = gain * envelope.Evaluate((float)i / SampleRate, duration) * y;
        }
        return data;
    }

    /// <summary>A heavy low impact: a falling sine with a dull noise knock.</summary>
    public static AudioClip Thud(string name, float duration = 0.3f, float pitchHz = 90f, int seed = 7)
        => AudioClip.Create(name, ThudData(duration, pitchHz, seed), 1, SampleRate);

    static float[] ThudData(float duration = 0.3f, float pitchHz = 90f, int seed = 7)
    {
        var data = Buffer(duration);
        var rng = new Xorshift(seed);
        double phase = 0;
        float y = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / SampleRate;
            float f = pitchHz * (0.55f + 0.45f * MathF.Exp(-t * 18f));
            float body = MathF.Sin((float)(phase * 2 * Math.PI)) * MathF.Exp(-t * 9f);
            y += (rng.Next() - y) * 0.08f;
            float knock = y * MathF.Exp(-t * 40f);
            data[i] = 0.8f * body + 0.5f * knock;
            phase += f / SampleRate;
        }
        FadeEdges(data);
        return data;
    }

    /// <summary>A short dry click (interface buttons).</summary>
    public static AudioClip Click(string name, float frequency = 2400f, float duration = 0.035f) =>
        AudioClip.Create(name, ClickData(frequency, duration), 1, SampleRate);

    static float[] ClickData(float frequency = 2400f, float duration = 0.035f) =>
        ToneData(frequency, duration, new Envelope(0.001f, duration * 0.8f, 0f, 0.004f), Waveform.Triangle, 0.5f);

    /// <summary>Air moving past: band-passed noise swelling and fading, its brightness sweeping up.</summary>
    public static AudioClip Whoosh(string name, float duration = 0.45f, int seed = 3)
        => AudioClip.Create(name, WhooshData(duration, seed), 1, SampleRate);

    static float[] WhooshData(float duration = 0.45f, int seed = 3)
    {
        var data = Buffer(duration);
        var rng = new Xorshift(seed);
        float low = 0f, lower = 0f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / SampleRate, u = t / duration;
            float a = 0.03f + 0.25f * u;
            float x = rng.Next();
            low += (x - low) * a;
            lower += (low - lower) * a * 0.5f;
            float swell = MathF.Sin(MathF.PI * u);
            data[i] = 0.9f * swell * swell * (low - lower) * 2f;
        }
        FadeEdges(data);
        return data;
    }

    /// <summary>A bright coin: two bell-like notes (the second a fifth up) with quick decays.</summary>
    public static AudioClip CoinPing(string name, float frequency = 1320f, float duration = 0.35f)
        => AudioClip.Create(name, CoinPingData(frequency, duration), 1, SampleRate);

    static float[] CoinPingData(float frequency = 1320f, float duration = 0.35f)
    {
        var data = Buffer(duration);
        float second = 0.06f;
        for (int i = 0; i < data.Length; i++)
        {
            float t = (float)i / SampleRate;
            float v = Bell(frequency, t, 14f);
            if (t >= second) v += Bell(frequency * 1.5f, t - second, 10f);
            data[i] = 0.35f * v;
        }
        FadeEdges(data);
        return data;
    }

    /// <summary>
    /// A seamless music loop: <paramref name="bars"/> bars of four beats over a I–vi–IV–V progression, a plucked
    /// arpeggio over a soft bass. The clip's length is a whole number of beats, so it loops without a seam.
    /// </summary>
    public static AudioClip MusicLoop(string name, float bpm = 96f, int bars = 4, float rootHz = 220f)
        => AudioClip.Create(name, MusicLoopData(bpm, bars, rootHz), 1, SampleRate, stream: true);

    static float[] MusicLoopData(float bpm = 96f, int bars = 4, float rootHz = 220f)
    {
        bars = Math.Max(1, bars);
        float beat = 60f / Math.Max(30f, bpm);
        int beatSamples = (int)(beat * SampleRate);
        var data = new float[beatSamples * 4 * bars];
        int[][] chords = [[0, 4, 7], [9, 12, 16], [5, 9, 12], [7, 11, 14]];
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = chords[bar % chords.Length];
            for (int b = 0; b < 4; b++)
            {
                int start = (bar * 4 + b) * beatSamples;
                // Bass on every beat, two arpeggio notes per beat; every note ends inside its slot.
                AddNote(data, start, beatSamples, rootHz * 0.5f * Semis(chord[0]), 0.22f, Waveform.Triangle, 6f);
                AddNote(data, start, beatSamples / 2, rootHz * Semis(chord[(b * 2) % 3]), 0.16f, Waveform.Sine, 9f);
                AddNote(data, start + beatSamples / 2, beatSamples / 2, rootHz * Semis(chord[(b * 2 + 1) % 3]), 0.16f, Waveform.Sine, 9f);
            }
        }
        return data;
    }

    /// <summary>Registers a clip as a resource under its name.</summary>
    public static AudioClip Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        Resources.Register(clip.name, clip);
        return clip;
    }

    /// <summary>
    /// The game's sound bank, one clip per sound group name ("WHOOSH", "COIN_GAIN", … "MUSIC"), registered as resources.
    /// Call once at start-up, after the host is created.
    /// </summary>
    public static void RegisterStandardBank() => SynthesizeStandardBank().Register();

    /// <summary>
    /// Makes the standard bank's samples without touching the runtime, so a start can make them on a worker thread
    /// while the window opens; <see cref="SynthesizedBank.Register"/> then turns them into clips on the main thread.
    /// </summary>
    public static SynthesizedBank SynthesizeStandardBank() => new(
    [
        ("WHOOSH", WhooshData(0.45f, 3), false),
        ("COIN_GAIN", CoinPingData(1320f, 0.35f), false),
        ("PICKUP", ChirpData(500f, 1100f, 0.12f, Envelope.Pluck(0.11f), Waveform.Triangle, 0.45f), false),
        ("HEAVY_PLACE", ThudData(0.3f, 80f, 7), false),
        ("LVL_UP", LevelUpData(), false),
        ("GRAB", ChirpData(300f, 520f, 0.08f, Envelope.Pluck(0.07f), Waveform.Square, 0.25f), false),
        ("BUTTON_CLICK", ClickData(1800f), false),
        ("TILE_UNLOCK", ChirpData(400f, 1600f, 0.5f, new Envelope(0.02f, 0.3f, 0.3f, 0.15f), Waveform.Triangle, 0.4f), false),
        ("SWEEP_SOFT", NoiseData(0.25f, new Envelope(0.05f, 0.1f, 0.4f, 0.1f), 0.35f, 11, 0.35f), false),
        ("SWEEP_HARD", NoiseData(0.3f, new Envelope(0.02f, 0.1f, 0.6f, 0.12f), 0.7f, 12, 0.5f), false),
        ("SMALL_SPLASH", NoiseData(0.35f, new Envelope(0.005f, 0.3f, 0f, 0.04f), 0.85f, 13, 0.45f), false),
        ("GENERIC", ToneData(660f, 0.15f, Envelope.Pluck(0.14f), Waveform.Sine, 0.5f), false),
        ("CuteHit", ChirpData(900f, 450f, 0.12f, Envelope.Pluck(0.11f), Waveform.Square, 0.3f), false),
        ("COIN_SPEND", CoinPingData(990f, 0.3f), false),
        ("CLICK_UI", ClickData(2600f), false),
        ("BIG_SLAM", ThudData(0.5f, 60f, 21), false),
        ("Footsteps", NoiseData(0.09f, Envelope.Pluck(0.08f), 0.25f, 31, 0.4f), false),
        ("FootstepsGrassLeft", NoiseData(0.12f, Envelope.Pluck(0.11f), 0.6f, 32, 0.3f), false),
        ("FootstepsGrassRight", NoiseData(0.12f, Envelope.Pluck(0.11f), 0.6f, 33, 0.3f), false),
        ("MUSIC", MusicLoopData(96f, 4, 220f), true),
    ]);

    /// <summary>The standard bank's samples, made and not yet registered.</summary>
    public sealed class SynthesizedBank
    {
        readonly (string Name, float[] Data, bool Stream)[] _clips;

        // Kept within range where they are made (a worker thread), so the clips can take the arrays as they are.
        internal SynthesizedBank((string Name, float[] Data, bool Stream)[] clips)
        {
            foreach (var clip in clips) AudioClip.Sanitise(clip.Data);
            _clips = clips;
        }

        bool _registered;

        /// <summary>The clips' names, in the order they are registered.</summary>
        public string[] Names
        {
            get
            {
                var names = new string[_clips.Length];
                for (int i = 0; i < names.Length; i++) names[i] = _clips[i].Name;
                return names;
            }
        }

        /// <summary>
        /// Makes the clips and registers them as resources under their names (main thread). The first registration's
        /// clips hold the bank's samples themselves; a later one copies them, so no two clips share their data.
        /// </summary>
        public void Register()
        {
            foreach (var (name, data, stream) in _clips)
                ClipSynth.Register(_registered ? AudioClip.Create(name, data, 1, SampleRate, stream) : AudioClip.Adopt(name, data, 1, SampleRate, stream));
            _registered = true;
        }
    }

    static float[] LevelUpData()
    {
        // A rising major arpeggio.
        float step = 0.09f, duration = step * 4 + 0.25f;
        var data = Buffer(duration);
        for (int n = 0; n < 4; n++)
            AddNote(data, (int)(n * step * SampleRate), (int)((duration - n * step) * SampleRate) - 1, 523.25f * Semis(new[] { 0, 4, 7, 12 }[n]), 0.25f, Waveform.Triangle, 6f);
        return data;
    }

    static void AddNote(float[] data, int start, int length, float hz, float gain, Waveform wave, float decayPerSecond)
    {
        int end = Math.Min(data.Length, start + length);
        int fade = Math.Min(64, Math.Max(1, length / 8));
        for (int i = start; i < end; i++)
        {
            float t = (float)(i - start) / SampleRate;
            float env = MathF.Exp(-t * decayPerSecond) * MathF.Min(1f, (i - start) / 16f) * MathF.Min(1f, (end - i) / (float)fade);
            data[i] += gain * env * Osc(wave, hz * (double)t);
        }
    }

    static float Bell(float hz, float t, float decay) =>
        MathF.Exp(-t * decay) * (MathF.Sin(2f * MathF.PI * hz * t) + 0.3f * MathF.Sin(2f * MathF.PI * hz * 2.76f * t)) * MathF.Min(1f, t * 2000f);

    static float Semis(int n) => MathF.Pow(2f, n / 12f);

    static float[] Buffer(float duration) => new float[Math.Max(1, (int)(MathF.Max(0f, duration) * SampleRate))];

    static float Osc(Waveform wave, double phase)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Square => p < 0.5 ? 1f : -1f,
            Waveform.Triangle => (float)(p < 0.5 ? 4 * p - 1 : 3 - 4 * p),
            Waveform.Saw => (float)(2 * p - 1),
            _ => MathF.Sin((float)(p * 2 * Math.PI)),
        };
    }

    // 2 ms fades in and out so no clip starts or ends with a click.
    static void FadeEdges(float[] data)
    {
        int n = Math.Min(data.Length / 2, SampleRate / 500);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            data[i] *= k;
            data[data.Length - 1 - i] *= k;
        }
    }

    struct Xorshift
    {
        uint _s;
        public Xorshift(int seed) => _s = (uint)seed * 2654435761u | 1u;
        public float Next()
        {
            _s ^= _s << 13; _s ^= _s >> 17; _s ^= _s << 5;
            return (_s >> 8) * (2f / 16777216f) - 1f;
        }
    }
}
