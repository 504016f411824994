using Trazul.Engine.Audio;

namespace KelvoEngine;

/// <summary>
/// The standard mixer for the sound facade: Master, Music (Music1, Music2) and SFX (GUI, Game) groups with the seven
/// exposed volume parameters the facade drives.
/// </summary>
public sealed class SoundMixerLayout
{
    public AudioMixer Mixer { get; }
    public AudioMixerGroup Music1 { get; }
    public AudioMixerGroup Music2 { get; }
    public AudioMixerGroup Gui { get; }
    public AudioMixerGroup Game { get; }

    SoundMixerLayout(AudioMixer mixer, AudioMixerGroup music1, AudioMixerGroup music2, AudioMixerGroup gui, AudioMixerGroup game)
    {
        Mixer = mixer;
        Music1 = music1;
        Music2 = music2;
        Gui = gui;
        Game = game;
    }

    /// <summary>Builds a fresh mixer with the standard groups and parameters.</summary>
    public static SoundMixerLayout Create(string name = "SoundFacadeMixer")
    {
        var mixer = new AudioMixer(name);
        var music = mixer.CreateGroup("Music");
        var music1 = mixer.CreateGroup("Music1", music);
        var music2 = mixer.CreateGroup("Music2", music);
        var sfx = mixer.CreateGroup("SFX");
        var gui = mixer.CreateGroup("GUI", sfx);
        var game = mixer.CreateGroup("Game", sfx);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MASTER, mixer.Master);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC_MASTER, music);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC1, music1);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_MUSIC2, music2);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_MASTER, sfx);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_GUI, gui);
        mixer.ExposeParameter(SoundFacade.MIXER_PARAM_VOL_SFX_GAME, game);
        return new SoundMixerLayout(mixer, music1, music2, gui, game);
    }

    /// <summary>Puts the mixer and music outputs on a facade that has not initialised yet.</summary>
    public void ApplyTo(SoundFacade facade)
    {
        facade._mixerProject = Mixer;
        facade._mixerGroupMusicTrack1 = Music1;
        facade._mixerGroupMusicTrack2 = Music2;
    }
}
