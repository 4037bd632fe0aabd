/*
 * Follows the sound switch and the volume slider through SoundManager down to what the audio
 * device reports. Sounds are judged by name, either as playing now or by how often they were
 * started, and loudness by the global AudioListener.Volume. UserData.isSound is changed by the
 * button in the first test and directly in the second, where steps let requested sounds reach the
 * device.
 */
using Timberline.Engine.Audio;
using Timberline.Game.Core;
using Timberline.Game.Platform;
using Timberline.Game.Save;
using Timberline.Testing;
using Xunit;

namespace Timberline.Game.Tests.Services;

public sealed class SoundTests
{
    private static GameScenario Boot() => GameScenario.Boot();

    [Fact]
    public void The_sound_button_switches_off_silently_and_back_on_with_the_menu_music_from_the_start()
    {
        using var host = Boot();
        var audio = host.Audio;
        Assert.True(audio.IsPlaying("MenuMusic"));
        // The boot has already started the music, so later starts are counted from here.
        int starts = audio.CountStarted("MenuMusic");
        string snapshot = host.DataFolder + GameConstants.fileName;

        host.Click("UI Root/MainMenu/Sound");
        Assert.False(UserData.isSound);
        Assert.Equal(0f, AudioListener.Volume);
        Assert.False(audio.IsPlaying("MenuMusic"));
        Assert.True(File.Exists(snapshot));

        host.Click("UI Root/MainMenu/Sound");
        Assert.True(UserData.isSound);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(audio.IsPlaying("MenuMusic"));
        // One more start means the music began anew, not that a silenced one was made audible
        // again.
        Assert.Equal(starts + 1, audio.CountStarted("MenuMusic"));
        Assert.Equal(2, audio.CountStarted("ButtonClick"));
    }

    /// <summary>
    /// Goes through the same calls with the switch off and then on. Only with it on may the result
    /// sound play and the level music stop for it.
    /// </summary>
    [Fact]
    public void Results_sounds_and_the_volume_after_the_loading_screen_follow_the_switch_and_the_slider()
    {
        using var host = Boot();
        var sound = SoundManager.Instance;
        var audio = host.Audio;

        UserData.isSound = false;
        sound.PlayLevelCompleteSound();
        sound.PlayLevelFailSound();
        sound.PlayCoinsSound();
        host.Step();
        Assert.True(audio.IsPlaying("MenuMusic"));          // the music is not stopped with the switch off
        Assert.Equal(0, audio.CountStarted("LevelComplete") + audio.CountStarted("LevelFail") + audio.CountStarted("Coins"));
        sound.PauseSound();
        Assert.Equal(0f, AudioListener.Volume);
        sound.ResumeSound();
        Assert.Equal(0f, AudioListener.Volume);             // the switch is off: still silent
        UserData.isSound = true;
        UserData.Instance.PlayerData.SoundVolume = 0.4f;
        sound.PauseSound();
        // Resuming looks at the switch first and then at the slider, so the result is 0 when off
        // and 0.4 here.
        sound.ResumeSound();
        Assert.Equal(0.4f, AudioListener.Volume);           // the slider's volume, not full
        UserData.isSound = false;
        sound.ResumeGameSounds();
        host.Step();
        Assert.False(audio.IsPlaying("LevelMusic"));

        UserData.isSound = true;
        sound.ResumeGameSounds();
        host.Step();
        Assert.True(audio.IsPlaying("LevelMusic"));
        sound.PlayLevelFailSound();
        host.Step();
        Assert.False(audio.IsPlaying("LevelMusic"));
        Assert.Equal(1, audio.CountStarted("LevelFail"));
    }

    /// <summary>
    /// The second sound starts one step after the first. Finding both playing shows that it neither
    /// cuts off nor restarts the earlier one.
    /// </summary>
    [Fact]
    public void Two_one_shots_in_quick_succession_overlap()
    {
        using var host = Boot();
        SoundManager.Instance.PlayCoinsSound();
        host.Step();
        SoundManager.Instance.PlayCoinsSound();
        host.Step();
        Assert.Equal(2, host.Audio.CountPlaying("Coins"));
    }
}
