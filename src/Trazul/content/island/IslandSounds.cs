using Trazul.Engine;
using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>The game's sound groups and their generated clips.</summary>
public static class IslandSounds
{
    public const string LOG_TAG = "[IslandSounds] ";

    /// <summary>Every sound-effect group the game addresses by name.</summary>
    public static readonly string[] Groups =
    [
        GlobalDefines.AUDIO_SFX_TILE_UNLOCK, GlobalDefines.AUDIO_SFX_PICKUP, GlobalDefines.AUDIO_SFX_COIN_GAIN, GlobalDefines.AUDIO_SFX_COIN_SPEND,
        GlobalDefines.AUDIO_SFX_WHOOSH, GlobalDefines.AUDIO_SFX_GRAB, GlobalDefines.AUDIO_SFX_GENERIC, GlobalDefines.AUDIO_SFX_PLACE_HEAVY,
        GlobalDefines.AUDIO_SFX_SMALL_SPLASH, GlobalDefines.AUDIO_SFX_BIG_SLAM, GlobalDefines.AUDIO_SFX_BUTTON_CLICK, GlobalDefines.AUDIO_SFX_CLICK_UI,
        GlobalDefines.AUDIO_SFX_LVL_UP, GlobalDefines.AUDIO_SFX_SWEEP_SOFT, GlobalDefines.AUDIO_SFX_SWEEP_HARD, GlobalDefines.AUDIO_SFX_CUTE_HIT,
        "HitGenericHigh", "HitGenericLow", "EagleAttack",
    ];

    /// <summary>The clip of a group: the standard bank's clip of that name, else a short generated tone made once.</summary>
    public static AudioClip? Clip(string name)
    {
        var clip = Resources.Load<AudioClip>(name);
        if (clip != null) return clip;
        clip = name switch
        {
            "HitGenericHigh" => ClipSynth.Chirp(name, 1200f, 700f, 0.1f, Envelope.Pluck(0.09f), Waveform.Square, 0.3f),
            "HitGenericLow" => ClipSynth.Chirp(name, 300f, 160f, 0.14f, Envelope.Pluck(0.13f), Waveform.Square, 0.35f),
            "EagleAttack" => ClipSynth.Whoosh(name, 0.3f, 5),
            _ => ClipSynth.Tone(name, 440f, 0.1f, Envelope.Pluck(0.09f)),
        };
        return ClipSynth.Register(clip);
    }
}
