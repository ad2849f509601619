/*
 * Drives the game's AudioManager through a headless host and checks which players start, stop and
 * change volume. The constructor registers silent clips under the names the tests play, so results
 * are read from the host's audio event log and from the players' own state. Fades advance with
 * frames, so the tests step the host with Frames or Wait before they look at a volume.
 */
using BurgerCounter.Engine;

namespace BurgerCounter.Game.Tests;

public class AudioTests : GameTest
{
    public AudioTests()
    {
        // Each clip is two seconds of mono silence at 22050 Hz, registered under the path the
        // manager looks up.
        foreach (var name in new[] { "Click", "Main", "Game", "Combo1" })
            Host.Context.Resources.RegisterAudioClip("Audio/" + name, new AudioClip(name, new float[22050 * 2], 1, 22050));
        Host.Frames(1);
    }

    private AudioManager Audio => AudioManager.Ins;

    [Fact]
    public void Effects_take_turns_on_five_players_so_the_sixth_cuts_the_first()
    {
        var a = Audio;
        Host.Frames(1);
        for (int i = 0; i < 6; i++) a.PlaySFX(EAudioSFX.Click);
        var events = Host.Audio.Events.Where(e => e.Clip == "Click").ToList();
        Assert.Equal(6, events.Count(e => e.Kind == "play"));
        Assert.Equal(1, events.Count(e => e.Kind == "stop"));
        // The index wraps after five players: six plays leave it at 6 mod 5, which is 1.
        Assert.Equal(1, a.sfxNumber);
        a.PlaySFX("NoSuchClip");
        // A name with no clip still uses up a turn, although no play event is logged for it.
        Assert.Equal(2, a.sfxNumber);
        Assert.Equal(6, Host.Audio.Events.Count(e => e.Kind == "play" && e.Clip == "Click"));
        Assert.Equal(5, a.sfxAudio.Length);
        Assert.Equal(10, a.dirAudio.Length);
    }

    [Fact]
    public void A_fade_in_steps_by_eight_hundredths_to_the_stored_volume()
    {
        Audio.bgmVolume = 0.5f;
        Host.Frames(1);
        Audio.PlayBGM(EAudioBGM.Main);
        var seen = new List<float>();
        for (int i = 0; i < 60; i++)
        {
            Host.Frames(1);
            var v = Audio.bgmAudio!.volume;
            // Keeps a volume only when it differs from the last one kept, so frames without a step
            // do not repeat values.
            if (seen.Count == 0 || Math.Abs(seen[^1] - v) > 1e-4) seen.Add(v);
        }
        // Drops the readings taken before the volume first reaches zero, leaving just the rise.
        var fadeIn = seen.SkipWhile(v => v > 0.001f).ToList();
        // Six steps of 0.08 reach 0.48; the next would be 0.56, so the last one stops at the
        // stored 0.5.
        Assert.Equal(new[] { 0f, 0.08f, 0.16f, 0.24f, 0.32f, 0.4f, 0.48f, 0.5f }, fadeIn.Select(v => (float)Math.Round(v, 2)));
        Assert.True(Audio.bgmAudio!.isPlaying);
    }

    [Fact]
    public void Muted_music_switches_track_at_volume_zero_and_a_replay_restarts_the_track()
    {
        Host.Frames(1);
        Audio.isBgmMute = true;
        Audio.PlayBGM(EAudioBGM.Main);
        Host.Wait(2);
        Assert.Equal(0f, Audio.bgmAudio!.volume);
        Assert.Equal("Main", Audio.bgmAudio.clip!.name);

        Audio.isBgmMute = false;
        Audio.PlayBGM(EAudioBGM.Main);
        Host.Wait(3);
        Audio.PlayBGM(EAudioBGM.Main);
        Host.Wait(3);
        // Three calls give three starts: the muted one, the first after unmuting, and the replay
        // of the track already playing.
        Assert.Equal(3, Host.Audio.Events.Count(e => e.Kind == "play" && e.Clip == "Main"));
        Assert.Equal(1f, Audio.bgmAudio.volume, 3);
    }

    [Fact]
    public void Stopping_the_music_fades_it_out_in_about_two_thirds_of_a_second_and_pauses_hold_fades()
    {
        Host.Frames(1);
        Audio.NoneDelayBGMPlay(EAudioBGM.Game);
        Assert.Equal(1f, Audio.bgmAudio!.volume);
        Audio.PlayBGM(EAudioBGM.None);
        // With time stopped the fade must not move, so two seconds of waiting leave the volume at
        // 1.
        Time.timeScale = 0;
        Host.Wait(2);
        Assert.Equal(1f, Audio.bgmAudio.volume);
        Time.timeScale = 1;
        // The two waits bracket the end of the fade: still playing 0.6 s after time resumes,
        // stopped by 0.8 s.
        Host.Wait(0.6);
        Assert.True(Audio.bgmAudio.isPlaying);
        Host.Wait(0.2);
        Assert.False(Audio.bgmAudio.isPlaying);
    }

    [Fact]
    public void Volumes_and_mutes_apply_to_every_player()
    {
        Host.Frames(1);
        Audio.sfxVolume = 0.3f;
        Audio.isSfxMute = true;
        Audio.bgmVolume = 0.7f;
        Audio.VolumeChange();
        // Muting wins over the stored 0.3 on the effect, directional and loop players, while the
        // music keeps its own volume.
        Assert.All(Audio.sfxAudio.Concat(Audio.dirAudio).Append(Audio.loopSfxAudio!), s => Assert.Equal(0f, s.volume));
        Assert.Equal(0.7f, Audio.bgmAudio!.volume, 3);
        Assert.Equal(1, PlayerPrefs.GetInt("SFXMute"));
        Audio.isSfxMute = false;
        Audio.VolumeChange();
        Assert.All(Audio.sfxAudio, s => Assert.Equal(0.3f, s.volume, 3));
        Audio.PlayLoopSFX("Click");
        Assert.True(Audio.loopSfxAudio!.isPlaying);
        Audio.PlayLoopSFX("");
        Assert.False(Audio.loopSfxAudio.isPlaying);
    }
}
