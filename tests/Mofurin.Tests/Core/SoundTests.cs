using System.Linq;
using Mofurin.Engine.Audio;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Core;

public class SoundTests
{
    [Fact]
    public void Music_restarts_on_the_same_track_and_a_dimming_fade_keeps_it_playing_at_three_tenths()
    {
        var host = new GameHost();
        host.Frames(1);
        var speaker = host.stage.bgmSpeaker.GetComponent<BGMSpeakerScript>();
        var source = host.stage.bgmSpeaker.GetComponent<AudioSource>();
        speaker.playBGM(BGMSpeakerScript.BGM_NAME.BGM_NORMAL);
        speaker.playBGM(BGMSpeakerScript.BGM_NAME.BGM_NORMAL);
        Assert.Equal(2, host.scene.audio.history.Count(e => e.music && e.clip == "BGM_NORMAL"));
        speaker.fadeOutBGM2(1f);
        host.Frames(31);
        Assert.Equal(0.3f, source.volume, 4);
        Assert.True(source.isPlaying);
        speaker.playBGM(BGMSpeakerScript.BGM_NAME.ME_CHANGE);
        Assert.Equal(0.3f, source.volume, 4);
        Assert.Equal("ME_CHANGE", source.clip.name);
    }

    [Fact]
    public void Effects_asked_for_in_one_frame_all_sound()
    {
        var host = new GameHost();
        host.Frames(1);
        var se = host.scene.Find("SoundController").GetComponent<SoundController>();
        se.playSE(new AudioClip("coinGetSE"));
        se.playSE(new AudioClip("coinGetSE"));
        se.playSE(new AudioClip("dogSE"), 0.6f);
        var asked = host.scene.audio.history.Where(e => !e.music).ToList();
        Assert.Equal(new[] { "coinGetSE", "coinGetSE", "dogSE" }, asked.Select(e => e.clip));
        Assert.Equal(0.6f, asked[2].volume);
        Assert.Single(asked.Select(e => e.frame).Distinct());
    }
}
