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
    public void Effects_asked_for_in_one_frame_all_sound_each_clip_once_and_again_the_next_frame()
    {
        var host = new GameHost();
        host.Frames(1);
        var se = host.scene.Find("SoundController").GetComponent<SoundController>();
        se.playSE(new AudioClip("coinGetSE"));
        se.playSE(new AudioClip("coinGetSE"));   // twice in a frame would only be louder
        se.playSE(new AudioClip("dogSE"), 0.6f);
        host.Frames(1);
        se.playSE(new AudioClip("coinGetSE"));
        var asked = host.scene.audio.history.Where(e => !e.music).ToList();
        Assert.Equal(new[] { "coinGetSE", "dogSE", "coinGetSE" }, asked.Select(e => e.clip));
        Assert.Equal(0.6f, asked[1].volume);
        Assert.Equal(asked[0].frame, asked[1].frame);
        Assert.Equal(asked[0].frame + 1, asked[2].frame);
    }
}
