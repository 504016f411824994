/*
 * Builds a ready-to-use SoundFacade for sound tests. Create fills in the mixer layout, pool sizes,
 * music and effect groups while the object is inactive, then activates it and calls
 * startInitialising, so the facade starts with its settings in place. Group and Clip make the
 * short data it needs, and Param reads a mixer value back from the finished facade.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Audio;

namespace Trazul.Tests.Framework.Sound;

/// <summary>A sound facade on the standard mixer with a few short test groups, initialised as a start-up job would.</summary>
internal static class SoundFixture
{
    /// <summary>
    /// The sample count is seconds times 22050 on one channel, so 5 seconds gives 110250 samples; a
    /// length of zero or less still gives one sample, never an empty clip.
    /// </summary>
    public static AudioClip Clip(string name, float seconds) => AudioClip.Create(name, new float[Math.Max(1, (int)(seconds * 22050))], 1, 22050);

    public static SoundFacadeSoundEffectInfo Group(string name, float seconds = 0.2f, int priority = 0, bool noClip = false) => new()
    {
        soundGroupName = name,
        audioClips = noClip ? Array.Empty<AudioClip?>() : new AudioClip?[] { Clip(name + "Clip", seconds) },
        poolPriority = priority,
    };

    public static SoundFacade Create(bool saveLevels = false, int oneShot = 32, int looping = 16, params SoundFacadeSoundEffectInfo[] extra)
    {
        var go = new GameObject("SoundFacade");
        go.SetActive(false);
        var facade = go.AddComponent<SoundFacade>();
        var layout = SoundMixerLayout.Create();
        layout.ApplyTo(facade);
        facade._saveLevels = saveLevels;
        facade._oneShotPoolSize = oneShot;
        facade._loopingPoolSize = looping;
        facade._music = new[]
        {
            new SoundFacadeMusicInfo { musicGroupName = "MUSIC", audioClips = new AudioClip?[] { Clip("MusicA", 4f) } },
            new SoundFacadeMusicInfo { musicGroupName = "CALM", audioClips = new AudioClip?[] { Clip("MusicB", 4f) } },
            new SoundFacadeMusicInfo { musicGroupName = "BUSY", audioClips = new AudioClip?[] { Clip("MusicC", 4f) } },
        };
        var groups = new List<SoundFacadeSoundEffectInfo> { Group("BEEP"), Group("LONG", 5f), Group("IMPORTANT", 5f, priority: 1), Group("SILENT", noClip: true) };
        // Extra groups go behind the built-in ones, so those keep indices 0 to 3.
        groups.AddRange(extra);
        facade._soundEffectGroups = groups.ToArray();
        go.SetActive(true);
        facade.startInitialising();
        return facade;
    }

    public static float Param(SoundFacade facade, string name)
    {
        // A name the mixer does not know fails the calling test here instead of returning 0.
        Assert.True(facade._mixerProject!.GetFloat(name, out var v));
        return v;
    }
}
