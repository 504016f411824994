/*
 * Covers the facade's mixer side: channel volumes, mutes, their storage in PlayerPrefs, music
 * tracks and fades. Volumes and mutes go through static operations that act on the current facade,
 * while music and effect fades are called on the instance. The results are read back as decibels
 * from the mixer parameters, where 0 is full volume and -80 is silence. Fades advance with the
 * host, so those tests use a step of 0.25 s to make the elapsed time easy to count. The storage
 * tests build a facade in one host and read its levels back through another on the same or a
 * copied folder.
 */
using KelvoEngine;
using Trazul.Engine;
using Trazul.Engine.Audio;
using Trazul.Engine.Hosting;
using Trazul.Engine.Persistence;
using Trazul.Engine.Scenes;
using static KelvoEngine.SoundFacade;

namespace Trazul.Tests.Framework.Sound;

public class SoundFacadeTests
{
    /// <summary>
    /// A level becomes 20 * log10(level) decibels, so 0.5 gives about -6.02. Zero is raised to
    /// 0.0001, which is exactly -80 dB and avoids the logarithm of zero; 2 is cut to 1, and NaN is
    /// stored as 1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.0001f, -80f)]
    [InlineData(2f, 1f, 0f)]
    [InlineData(0.5f, 0.5f, -6.0206f)]
    [InlineData(float.NaN, 1f, 0f)]
    public void Volume_levels_are_clamped_and_applied_in_decibels(float set, float stored, float db)
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        SetVolumeLevel(eVolumeChannels.SFX_GUI, set);
        Assert.Equal(stored, GetVolumeLevel(eVolumeChannels.SFX_GUI), 5);
        Assert.Equal(db, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GUI), 3);
    }

    [Fact]
    public void User_mute_keeps_the_level_and_a_mute_request_wins_while_it_stands()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        SetVolumeLevel(eVolumeChannels.MUSIC_MASTER, 0.5f);
        UserMuteChannel(eVolumeChannels.MUSIC_MASTER, true);
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC_MASTER));
        // Muting changes the mixer parameter and leaves the stored level alone, which is how
        // unmuting can restore 0.5 without being told it.
        Assert.Equal(0.5f, GetVolumeLevel(eVolumeChannels.MUSIC_MASTER));
        Assert.True(IsChannelMutedByUser(eVolumeChannels.MUSIC_MASTER));
        UserMuteChannel(eVolumeChannels.MUSIC_MASTER, false);
        Assert.Equal(20f * MathF.Log10(0.5f), SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC_MASTER), 4);

        var requester = new object();
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, true, requester, 0);
        // The user's unmute does not lift a mute that somebody else has requested. It ends when
        // the same requester withdraws it, and the stored level then returns.
        UserMuteChannel(eVolumeChannels.MUSIC_MASTER, false);
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC_MASTER));
        RequestMuteChannel(eVolumeChannels.MUSIC_MASTER, false, requester, 0);
        Assert.Equal(20f * MathF.Log10(0.5f), SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC_MASTER), 4);
    }

    [Fact]
    public void A_mute_requested_by_a_component_that_is_then_destroyed_lifts_on_the_next_frame()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.5f);
        var requester = new GameObject("Cutscene").transform;
        RequestMuteChannel(eVolumeChannels.SFX_GAME, true, requester, 3);
        host.Step();
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME));

        // The requester never withdraws its mute, so a destroyed one would otherwise silence the
        // channel for good. Destroy takes effect with the stepping, hence the two steps before the
        // level is expected back.
        EngineObject.Destroy(requester.gameObject);
        host.Step(2);
        Assert.Equal(20f * MathF.Log10(0.5f), SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME), 4);
        // The player's own mute is not a request and stays.
        UserMuteChannel(eVolumeChannels.SFX_GAME, true);
        host.Step();
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME));
    }

    [Fact]
    public void Without_a_facade_the_static_operations_do_nothing_and_the_missing_music_groups_are_reported()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        SetVolumeLevel(eVolumeChannels.MASTER, 0.3f);
        // With no facade the level reads 0, not the 0.3 just requested, so a caller cannot tell
        // this apart from a silent channel.
        Assert.Equal(0f, GetVolumeLevel(eVolumeChannels.MASTER));
        Assert.False(IsChannelMutedByUser(eVolumeChannels.MASTER));
        Assert.Null(AudioHelper.PlaySfx("BEEP"));
        Assert.Equal("", GetMizerGroupNameFromChannelType(eVolumeChannels.NUM_CHANNELS));

        var go = new GameObject("Bare");
        var bare = go.AddComponent<SoundFacade>();
        bare.startInitialising();
        Assert.True(log.Has("Error", "mixerMusicTrack1 has not been set on SoundFacade"));
        Assert.True(log.Has("Error", "mixerMusicTrack2 has not been set on SoundFacade"));
        Assert.True(SoundFacade._pExists);
        // Missing mixer groups are reported as errors but do not stop the start-up: the facade
        // still exists and reaches FINISHED.
        Assert.Equal(InitialisationState.FINISHED, bare._pInitialisationState);
    }

    /// <summary>
    /// Needs a running host, and the facade has to be created first because the static calls below
    /// do nothing without one. The values differ from the defaults (level 1, not muted), so reading
    /// them back proves they were stored.
    /// </summary>
    static void SetPlayerLevels()
    {
        SoundFixture.Create(saveLevels: true);
        SetVolumeLevel(eVolumeChannels.SFX_MASTER, 0.25f);
        UserMuteChannel(eVolumeChannels.MUSIC_MASTER, true);
    }

    /// <summary>
    /// Opens a fresh host on the folder, so the values can only come from disk. The mixer is
    /// checked too, since a loaded mute must also be applied.
    /// </summary>
    static void AssertPlayerLevelsLoaded(string dir)
    {
        using var host = new HeadlessFixture(dataPath: dir);
        var facade = SoundFixture.Create(saveLevels: true);
        Assert.Equal(0.25f, GetVolumeLevel(eVolumeChannels.SFX_MASTER));
        Assert.True(IsChannelMutedByUser(eVolumeChannels.MUSIC_MASTER));
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC_MASTER));
    }

    [Fact]
    public void Levels_and_mutes_the_player_sets_survive_a_kill_after_the_next_save()
    {
        using var folder = new TestDataFolder();
        using var killed = new TestDataFolder();
        string dir = folder.Path, killedDir = killed.Path;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            SetPlayerLevels();
            PlayerPrefs.Save(); // the next save of the store, e.g. the save facade's at a pause
            // What is on disk if the process is killed now: a copy taken before any quit or destruction.
            foreach (var file in Directory.GetFiles(dir)) File.Copy(file, Path.Combine(killedDir, Path.GetFileName(file)));
        }
        // Loads the copy and not the original folder, which the disposal of the first host may
        // have written to since.
        AssertPlayerLevelsLoaded(killedDir);
    }

    [Fact]
    public void Levels_and_mutes_the_player_sets_survive_a_quit()
    {
        using var folder = new TestDataFolder();
        var dir = folder.Path;
        using (var host = new HeadlessFixture(dataPath: dir))
        {
            SetPlayerLevels();
            host.Runtime.Shutdown();
            // Saving after Shutdown includes whatever the shutdown itself put into the
            // preferences.
            PlayerPrefs.Save();
        }
        AssertPlayerLevelsLoaded(dir);
    }

    [Fact]
    public void Without_save_levels_nothing_is_read_or_written()
    {
        using var host = new HeadlessFixture();
        // Planted so that a read would be noticed: a facade that loaded its levels would report
        // 0.5 for the master channel instead of 1.
        PlayerPrefs.SetFloat("sfv_0", 0.5f);
        var facade = SoundFixture.Create(saveLevels: false);
        Assert.Equal(1f, GetVolumeLevel(eVolumeChannels.MASTER));
        SetVolumeLevel(eVolumeChannels.SFX_GAME, 0.3f);
        EngineObject.DestroyImmediate(facade.gameObject);
        Assert.False(PlayerPrefs.HasKey("sfv_4"));
        Assert.False(SoundFacade._pExists);
    }

    [Fact]
    public void Destroying_the_facade_saves_every_channel()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create(saveLevels: true);
        EngineObject.DestroyImmediate(facade.gameObject);
        for (int n = 0; n < 5; n++)
        {
            Assert.Equal(1f, PlayerPrefs.GetFloat("sfv_" + n));
            // The default of -1 separates a stored "not muted" (0) from a key that was never
            // written.
            Assert.Equal(0, PlayerPrefs.GetInt("sfm_" + n, -1));
        }
    }

    [Fact]
    public void Immediate_music_alternates_tracks_and_an_unknown_group_is_an_error()
    {
        using var host = new HeadlessFixture();
        using var log = new LogCapture();
        var facade = SoundFixture.Create();
        facade.PlayMusic("MUSIC", 0, false);
        Assert.Equal(eMusicState.TRACK1, facade._pMusicState);
        Assert.Equal(0f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC1));
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC2));
        Assert.True(facade._pMusicSource1!.isPlaying);
        facade.PlayMusic("CALM", 0, false);
        Assert.Equal(eMusicState.TRACK2, facade._pMusicState);
        Assert.False(facade._pMusicSource1.isPlaying);
        // A new group goes to the track not in use: MUSIC on 1, CALM on 2, BUSY on 1 again. Asking
        // for the current group changes nothing unless the last argument is true, which restarts
        // it on the other track.
        facade.PlayMusic("BUSY", 0, false);
        Assert.Equal(eMusicState.TRACK1, facade._pMusicState);
        facade.PlayMusic("BUSY", 0, false);
        Assert.Equal(eMusicState.TRACK1, facade._pMusicState);
        facade.PlayMusic("BUSY", 0, true);
        Assert.Equal(eMusicState.TRACK2, facade._pMusicState);
        facade.PlayMusic("NOPE", 0, false);
        Assert.True(log.Has("Error", "No Music with Group ID Key: NOPE"));
        Assert.Equal(eMusicState.TRACK2, facade._pMusicState);
    }

    [Fact]
    public void A_cross_fade_follows_the_circle_eases_and_stops_the_old_track_at_the_end()
    {
        using var host = new HeadlessFixture(0.25f);
        var facade = SoundFixture.Create();
        facade.PlayMusic("MUSIC", 0, false);
        float start1 = SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC1), start2 = SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC2);
        float t0 = facade._pRealTime;
        facade.PlayMusic("CALM", 2f, false);
        // Four steps of 0.25 s are 1 s, half of the 2 s fade. Each parameter is start + (target -
        // start) * ease. With the usual circle formulas the eases are about 0.134 in and 0.866
        // out, so both tracks, fading between 0 and -80, stand near -10.7 dB.
        host.Step(4);
        float t = facade._pRealTime - t0;
        Assert.Equal(1f, t, 3);
        float fin = Easing.Ease(Easing.EaseType.EaseInCircle, t, 2f, 0, 1), fout = Easing.Ease(Easing.EaseType.EaseOutCircle, t, 2f, 0, 1);
        Assert.Equal(start1 + (-80f - start1) * fin, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC1), 3);
        Assert.Equal(start2 + (0f - start2) * fout, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC2), 3);
        Assert.True(facade._pMusicSource1!.isPlaying);
        // Nine steps in all make 2.25 s, just past the end. The old source must play until then
        // and stop afterwards.
        host.Step(5);
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC1));
        Assert.Equal(0f, SoundFixture.Param(facade, MIXER_PARAM_VOL_MUSIC2));
        Assert.False(facade._pMusicSource1.isPlaying);
        Assert.True(facade._pMusicSource2!.isPlaying);
    }

    [Fact]
    public void A_fade_out_keeps_the_group_current_until_it_ends_and_an_immediate_one_clears_it()
    {
        using var host = new HeadlessFixture(0.25f);
        var facade = SoundFixture.Create();
        facade.PlayMusic("MUSIC", 0, false);
        facade.FadeMusicOut(1f);
        // Ignored, because MUSIC still counts as the current group while it fades, even though the
        // state is already NONE. After six steps (1.5 s) the 1 s fade is over, the group is
        // cleared and the same request works again.
        facade.PlayMusic("MUSIC", 0, false);
        Assert.Equal(eMusicState.NONE, facade._pMusicState);
        host.Step(6);
        Assert.Null(facade._pCurrentMusicGroup);
        Assert.False(facade._pMusicSource1!.isPlaying);
        facade.PlayMusic("MUSIC", 0, false);
        Assert.Equal(eMusicState.TRACK1, facade._pMusicState);
        // A duration of 0 clears the group within the call, so the next request for it plays
        // without any step in between.
        facade.FadeMusicOut(0f);
        Assert.Null(facade._pCurrentMusicGroup);
        facade.PlayMusic("MUSIC", 0, false);
        Assert.True(facade._pMusicSource1.isPlaying);
    }

    [Fact]
    public void A_game_effects_fade_is_reset_by_the_next_scene_change()
    {
        using var host = new HeadlessFixture(0.25f);
        var facade = SoundFixture.Create();
        facade.FadeGameSFXOut(1f, true);
        host.Step(2);
        Assert.True(SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME) < -1f);
        SceneRegistry.Register("Elsewhere", _ => { });
        // The load restores the level at once and also ends the fade: eight more steps (2 s) would
        // have carried a surviving 1 s fade down to silence.
        SceneManager.LoadScene("Elsewhere");
        Assert.Equal(0f, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME));
        host.Step(8);
        Assert.Equal(0f, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME));
        facade.FadeGameSFXOut(0f, false);
        Assert.Equal(-80f, SoundFixture.Param(facade, MIXER_PARAM_VOL_SFX_GAME));
    }

    [Fact]
    public void The_listener_follows_its_target()
    {
        using var host = new HeadlessFixture();
        var facade = SoundFixture.Create();
        var target = new GameObject("Player");
        // Added before the target is moved, so the listener has to track the position rather than
        // copy it once on Awake.
        target.AddComponent<MakeAudioListenerFollowThisOnAwake>();
        target.transform.position = new Vector3(3, 4, 5);
        host.Step();
        Assert.Equal(new Vector3(3, 4, 5), facade._pListener!.transform.position);
        Assert.Equal("Listener", facade._pListener.name);
    }
}
