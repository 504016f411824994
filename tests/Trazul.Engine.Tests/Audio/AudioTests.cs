/*
 * Runs audio sources, mixers and synthesized clips in a headless runtime and checks what the
 * silent back end recorded. A test that needs objects creates a HeadlessFixture first, because
 * Recorder finds the audio system through the current runtime, and then usually adds a listener
 * and one or more sources. Changes to a source, mixer group or listener are followed by f.Step()
 * before the recorded voice's Gain and Pan are read. Source starts playback, and Only fetches the
 * resulting voice by clip name, so the name given to a clip is the key that ties the two together.
 */
using Trazul.Engine.Audio;

namespace Trazul.Engine.Tests.Audio;

public class AudioTests
{
    /// <summary>
    /// The bound is absolute and inclusive. A NaN on either side fails, because a comparison with
    /// NaN is false.
    /// </summary>
    static void Near(float expected, float actual, float eps = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// The clip is named "beep", which is the name tests pass to Only. It lasts one second unless a
    /// test needs its end or loop point at a known time.
    /// </summary>
    static AudioClip Beep(float seconds = 1f) =>
        ClipSynth.Tone("beep", 440f, seconds, new Envelope(0.01f, 0.1f, 0.8f, 0.05f));

    static AudioListener Listener()
    {
        var go = new GameObject("Listener");
        return go.AddComponent<AudioListener>();
    }

    /// <summary>
    /// Returns a source that is already playing. Whatever a test sets on it afterwards, such as the
    /// mixer group or spatial blend, changes a running voice and is read after the next step.
    /// </summary>
    static AudioSource Source(AudioClip clip, Vector3 at, bool loop = false)
    {
        var go = new GameObject("Source");
        go.transform.position = at;
        // The object stays inactive while the component is set up. Otherwise the source would be
        // enabled as soon as it was added, before it had a clip to play or its loop flag.
        go.SetActive(false);
        var s = go.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        go.SetActive(true); // plays on enable
        return s;
    }

    /// <summary>
    /// Looked up afresh on each use, so it belongs to the fixture that is current at that moment
    /// and must not be read without one.
    /// </summary>
    static SilentAudioBackend Recorder => EngineRuntime.Current.GetSystem<AudioSystem>().Recorder!;

    /// <summary>
    /// Fails both when no voice plays the clip and when two do, so a sound started twice by mistake
    /// is caught here.
    /// </summary>
    static RecordedVoice Only(string clipName)
    {
        RecordedVoice? found = null;
        foreach (var v in Recorder.Voices.Values)
            if (v.ClipName == clipName) { Assert.Null(found); found = v; }
        Assert.NotNull(found);
        return found!;
    }

    /// <summary>
    /// Levels add in decibels from the group up to the master: -6 - 6 - 8 = -20 dB, and 10^(-20/20)
    /// is a gain of 0.1.
    /// </summary>
    [Fact]
    public void MixerGainsMultiplyInDecibelsDownTheChain()
    {
        using var f = new HeadlessFixture();
        Listener();
        var mixer = new AudioMixer("Main");
        var sfx = mixer.CreateGroup("SFX");
        var gui = mixer.CreateGroup("GUI", sfx);
        mixer.ExposeParameter("MasterVolume", mixer.Master);
        mixer.ExposeParameter("SFXMaster", sfx);
        mixer.ExposeParameter("SFXGUIVolume", gui);
        Assert.True(mixer.SetFloat("MasterVolume", -6f));
        Assert.True(mixer.SetFloat("SFXMaster", -6f));
        gui.volume = -8f; // authored level, not overridden

        var src = Source(Beep(), Vector3.Zero, loop: true);
        src.outputAudioMixerGroup = gui;
        f.Step();
        Near(0.1f, Only("beep").Gain); // -20 dB
        Near(0.1f, gui.EffectiveGain);
        // This parameter was exposed but never set, so reading it gives the group's authored
        // level.
        Assert.True(mixer.GetFloat("SFXGUIVolume", out var guiDb));
        Assert.Equal(-8f, guiDb);

        // Clearing drops the override and SFX returns to its own 0 dB, which leaves -6 - 8 = -14
        // dB, a gain of about 0.2.
        Assert.True(mixer.ClearFloat("SFXMaster"));
        f.Step();
        Near(MathF.Pow(10f, -14f / 20f), Only("beep").Gain);

        // The sum is now -88 dB, which as plain arithmetic is a gain of about 0.00004. The exact
        // comparison with zero shows that -80 dB is treated as full silence.
        Assert.True(mixer.SetFloat("MasterVolume", -80f)); // silence, whatever else
        f.Step();
        Assert.Equal(0f, Only("beep").Gain);

        Assert.False(mixer.SetFloat("NoSuchParameter", 0f));
        Assert.False(mixer.GetFloat("NoSuchParameter", out _));
        // A NaN is refused and leaves the earlier -80 in place, as the next read shows.
        Assert.False(mixer.SetFloat("MasterVolume", float.NaN));
        Assert.True(mixer.GetFloat("MasterVolume", out var master));
        Assert.Equal(-80f, master);
        // The path picks out the child alone; its parent SFX is not in the result.
        Assert.Equal([gui], mixer.FindMatchingGroups("SFX/GUI"));
    }

    /// <summary>
    /// The listener stays at the origin while the cart moves, so pan gives the side the cart is on
    /// and gain is 1 / distance.
    /// </summary>
    [Fact]
    public void AOneShotFollowingATransformMovesWithIt()
    {
        using var f = new HeadlessFixture();
        Listener(); // at the origin, facing +Z: +X is its right
        var cart = new GameObject("Cart").transform;
        cart.position = new Vector3(10, 0, 0);
        var id = AudioSource.PlayClipFollowing(Beep(), cart);
        f.Step();
        // The same record is read again after later steps, so the back end must update a voice in
        // place and not replace it.
        var v = Recorder.Find(id)!;
        Assert.True(v.Pan > 0.99f);
        Near(0.1f, v.Gain); // logarithmic: 1 / 10

        cart.position = new Vector3(-2, 0, 0);
        f.Step();
        Assert.True(v.Pan < -0.99f);
        Near(0.5f, v.Gain);

        // A source's own one-shot moves with the source's object.
        var horn = new GameObject("Horn");
        // With false the horn keeps its local position of zero, which puts it exactly at the cart.
        horn.transform.SetParent(cart, false);
        var src = horn.AddComponent<AudioSource>();
        src.spatialBlend = 1f;
        src.PlayOneShot(ClipSynth.Click("click"), 0.5f);
        // The cart moves after the one-shot has started, so a voice pinned to its starting point
        // would fail. Straight ahead at distance 4 the pan is 0 and the gain is 0.5 × 1/4 = 0.125.
        cart.position = new Vector3(0, 0, 4);
        f.Step();
        var click = Only("click");
        Near(0f, click.Pan);
        Near(0.5f * 0.25f, click.Gain);

        // When the followed object goes, the sound stays where it was last and plays on.
        EngineObject.DestroyImmediate(cart.gameObject);
        f.Step();
        // Only four short frames of the one-second clip have passed, so the voice can't have ended
        // by itself.
        Assert.NotNull(Recorder.Find(id));
    }

    /// <summary>
    /// Logarithmic gain is min / distance with the distance held between min and max: 0.5 counts as
    /// 1, and 400 counts as 100 and gives 0.01. Linear falls from 1 at min to 0 at max, so 7
    /// between 2 and 12 gives (12 - 7) / 10 = 0.5. Custom, given no curve here, gives the linear
    /// value 1 - 2.5 / 10.
    /// </summary>
    [Theory]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 0.5f, 1f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 4f, 0.25f)]
    [InlineData(AudioRolloffMode.Logarithmic, 1f, 100f, 400f, 0.01f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 12f, 7f, 0.5f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 12f, 12f, 0f)]
    [InlineData(AudioRolloffMode.Linear, 2f, 12f, 30f, 0f)]
    [InlineData(AudioRolloffMode.Custom, 0f, 10f, 2.5f, 0.75f)]
    public void DistanceAttenuation(AudioRolloffMode mode, float min, float max, float distance, float gain) =>
        Near(gain, AudioSystem.Attenuation(mode, distance, min, max));

    /// <summary>
    /// Blend 0 uses only panStereo and the plain volume, and blend 1 only the side and distance. At
    /// 0.5 the pan is the mean of -1 and +1, and the gain the mean of 1 and 1 - 4/8.
    /// </summary>
    [Fact]
    public void SpatialBlendMixesStereoPanWithTheListenersSide()
    {
        using var f = new HeadlessFixture();
        var listener = Listener();
        listener.transform.rotation = Quaternions.Euler(0, 90, 0); // facing +X: its right is -Z
        var src = Source(Beep(), new Vector3(0, 0, -4), loop: true);
        src.rolloffMode = AudioRolloffMode.Linear;
        src.minDistance = 0f;
        src.maxDistance = 8f;
        src.panStereo = -1f;
        src.spatialBlend = 0.5f;
        f.Step();
        var v = Only("beep");
        Near(0f, v.Pan);          // halfway between hard left and fully right
        Near(0.75f, v.Gain);      // halfway between 1 and the linear 0.5

        src.spatialBlend = 0f;
        src.volume = 0.4f;
        f.Step();
        Near(-1f, v.Pan);
        Near(0.4f, v.Gain);

        // The listener's volume scales the source's: 0.5 × 0.4 = 0.2 once the mute is lifted.
        // Muting leaves src.volume as it was.
        AudioListener.volume = 0.5f;
        src.mute = true;
        f.Step();
        Assert.Equal(0f, v.Gain);
        src.mute = false;
        f.Step();
        Near(0.2f, v.Gain);
    }

    /// <summary>
    /// Steps of 0.1 s against a 0.45 s clip put the end between two frames: still playing at 0.4 s,
    /// finished at the fifth step.
    /// </summary>
    [Fact]
    public void PlaybackEndsLoopsDelaysAndPauses()
    {
        using var f = new HeadlessFixture(0.1f);
        Listener();
        var once = Source(Beep(0.45f), Vector3.Zero);
        Assert.True(once.isPlaying);
        f.Step(4);
        Assert.True(once.isPlaying);
        Near(0.4f, once.time);
        f.Step();
        Assert.False(once.isPlaying);
        Assert.Empty(Recorder.Voices);

        var looped = Source(Beep(0.45f), Vector3.Zero, loop: true);
        f.Step(10);
        Assert.True(looped.isPlaying);
        // Two whole loops take 0.9 s of the 1.0 s, which leaves 0.1 s.
        Near(0.1f, looped.time); // 1.0 s into a 0.45 s loop
        Assert.InRange(looped.timeSamples, 2200, 2210); // 0.1 s at 22 050 Hz

        // A paused source reports that it isn't playing, yet its voice stays in the back end and
        // holds its position, so UnPause goes on from 0.1 s.
        looped.Pause();
        f.Step(3);
        Assert.False(looped.isPlaying);
        Near(0.1f, looped.time);
        Assert.True(Only("beep").Paused);
        looped.UnPause();
        f.Step();
        Near(0.2f, looped.time);
        looped.Stop();
        Assert.Empty(Recorder.Voices);

        // No voice exists while the delay runs: 0.2 s after two steps is short of 0.25 s, and the
        // third step passes it.
        looped.PlayDelayed(0.25f);
        Assert.True(looped.isPlaying); // waiting counts as playing
        f.Step(2);
        Assert.Empty(Recorder.Voices);
        f.Step();
        Assert.Single(Recorder.Voices);

        AudioListener.pause = true;
        var t = looped.time;
        f.Step(2);
        Near(t, looped.time);
        AudioListener.pause = false;

        // The voice goes at once, without a step.
        looped.gameObject.SetActive(false); // disabling stops it
        Assert.Empty(Recorder.Voices);
    }

    /// <summary>
    /// The voice still exists, since Only finds it; what falls to zero is its gain.
    /// </summary>
    [Fact]
    public void WithoutAListenerNothingIsAudible()
    {
        using var f = new HeadlessFixture();
        Source(Beep(), Vector3.Zero, loop: true);
        f.Step();
        Assert.Equal(0f, Only("beep").Gain);
    }

    [Fact]
    public void UnknownSoundNamesWarnAndPlayNothing()
    {
        using var f = new HeadlessFixture();
        Listener();
        ClipSynth.RegisterStandardBank();
        var src = new GameObject("S").AddComponent<AudioSource>();
        src.PlayOneShot("NO_SUCH_SOUND");
        // The returned id is 0 when no voice was started.
        Assert.Equal(0, AudioSource.PlayClipAtPoint("ALSO_MISSING", Vector3.Zero));
        Assert.True(f.Logged(LogType.Warning, "Unknown sound 'NO_SUCH_SOUND'"));
        Assert.Empty(Recorder.Voices);

        src.PlayOneShot("COIN_GAIN");
        Assert.Equal("COIN_GAIN", Only("COIN_GAIN").ClipName);
    }

    /// <summary>
    /// The peak must lie between 0.02 and 1, which rules out both a silent clip and one that goes
    /// beyond full scale.
    /// </summary>
    [Fact]
    public void TheStandardBankHoldsEverySoundGroupAndTheMusicLoopsCleanly()
    {
        using var f = new HeadlessFixture();
        ClipSynth.RegisterStandardBank();
        string[] names = ["WHOOSH", "COIN_GAIN", "PICKUP", "HEAVY_PLACE", "LVL_UP", "GRAB", "BUTTON_CLICK", "TILE_UNLOCK",
            "SWEEP_SOFT", "SWEEP_HARD", "SMALL_SPLASH", "GENERIC", "CuteHit", "COIN_SPEND", "CLICK_UI", "BIG_SLAM",
            "Footsteps", "FootstepsGrassLeft", "FootstepsGrassRight", "MUSIC"];
        foreach (var n in names)
        {
            var clip = Resources.Load<AudioClip>(n);
            Assert.NotNull(clip);
            float peak = 0f;
            foreach (var s in clip!.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            Assert.InRange(peak, 0.02f, 1f);
            Assert.True(clip.length > 0.02f && clip.length < 30f, n);
        }
        var music = Resources.Load<AudioClip>("MUSIC")!;
        // At 96 beats a minute a beat lasts 0.625 s, or 13 781 samples at 22 050 Hz once the cast
        // drops the fraction. The music must hold a whole number of these truncated beats to loop
        // in time.
        int beat = (int)(60f / 96f * ClipSynth.SampleRate);
        Assert.Equal(0, music.samples % beat);
        // Both ends are near silence, so the loop point does not click.
        Assert.True(MathF.Abs(music.Samples[0]) < 0.01f && MathF.Abs(music.Samples[^1]) < 0.01f);
    }

    [Fact]
    public async Task TheBankMadeOnAWorkerBeforeAnyRuntimeRegistersTheSameSoundsAsTheGenerators()
    {
        // Made before the runtime exists and off its thread, as a windowed start does while the window opens.
        var bank = await Task.Run(ClipSynth.SynthesizeStandardBank);
        using var f = new HeadlessFixture();
        // Registration waits for the fixture because Resources belongs to the runtime, while the
        // synthesis above needs none.
        bank.Register();
        (string Name, AudioClip Made)[] expected =
        [
            ("COIN_GAIN", ClipSynth.CoinPing("x")),
            ("COIN_SPEND", ClipSynth.CoinPing("x", 990f, 0.3f)),
            ("BUTTON_CLICK", ClipSynth.Click("x", 1800f)),
            ("HEAVY_PLACE", ClipSynth.Thud("x", 0.3f, 80f)),
            ("WHOOSH", ClipSynth.Whoosh("x")),
            ("SWEEP_HARD", ClipSynth.Noise("x", 0.3f, new Envelope(0.02f, 0.1f, 0.6f, 0.12f), 0.7f, 12, 0.5f)),
            ("MUSIC", ClipSynth.MusicLoop("x")),
        ];
        // Samples are compared exactly, so the generators must give the same output on each call,
        // noise included. The "x" clips also show that the bank names its clips itself.
        foreach (var (name, made) in expected)
        {
            var clip = Resources.Load<AudioClip>(name);
            Assert.NotNull(clip);
            Assert.Equal(name, clip!.name);
            Assert.Equal(made.IsStream, clip.IsStream);
            Assert.True(made.Samples.SequenceEqual(clip.Samples), name + " differs from its generator's sound");
        }
        Assert.True(Resources.Load<AudioClip>("MUSIC")!.IsStream, "the music streams");
        Assert.Equal(20, bank.Names.Distinct().Count());

        // Registered again, the bank's clips are new ones with data of their own: silencing one leaves the first alone.
        var first = Resources.Load<AudioClip>("COIN_GAIN")!;
        // A snapshot taken before the second registration, so that a change to the first clip's
        // own data would show.
        var heard = first.Samples.ToArray();
        bank.Register();
        var second = Resources.Load<AudioClip>("COIN_GAIN")!;
        Assert.NotSame(first, second);
        second.SetData(new float[second.samples], 0);
        Assert.True(heard.AsSpan().SequenceEqual(first.Samples), "the first registration's clip changed with the second's");
    }

    /// <summary>
    /// Create and Adopt must clean bad values alike: out-of-range numbers, NaN and infinity go in,
    /// and both clips must hold the same samples.
    /// </summary>
    [Fact]
    public void A_clip_that_takes_its_samples_keeps_them_finite_and_in_range_as_one_made_by_copying()
    {
        using var f = new HeadlessFixture();
        float[] raw = [0.5f, 1.5f, -3f, float.NaN, float.PositiveInfinity, -0.25f];
        var copied = AudioClip.Create("copied", raw, 2, 22050);
        // Adopt is handed a clone, so raw itself is never the array it takes over.
        var taken = AudioClip.Adopt("taken", (float[])raw.Clone(), 2, 22050, false);
        Assert.Equal(copied.Samples.ToArray(), taken.Samples.ToArray());
        Assert.Equal((copied.samples, copied.channels, copied.frequency, copied.Version), (taken.samples, taken.channels, taken.frequency, taken.Version));
        // Three values can't be shared out evenly between two channels, so the array is refused.
        Assert.Throws<ArgumentException>(() => AudioClip.Adopt("odd", new float[3], 2, 22050, false));
    }
}
