using System;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>The opening at every start: the long prologue on the first, the title alone afterwards.</summary>
public class PrologueTests
{
    const float X = float.NaN;   // not looked at in this row

    /// <summary>What the opening shows at one moment: alphas, the third picture's darkening, the music.</summary>
    readonly record struct Look(float t, float cover, float story1, float story2, float story3Grey, float story3, float title, float maker, string music, float volume);

    static OpeningPlace Opening(GameHost host) => host.stage.opening;
    static AudioSource Music(GameHost host) => host.stage.bgmSpeaker.GetComponent<AudioSource>();

    /// <summary>Runs to a moment, in seconds from the frame the opening started (the first).</summary>
    static void At(GameHost host, float t)
    {
        long frame = 1 + (long)MathF.Round(t * 30f);
        Assert.True(host.scene.time.frameCount <= frame, "moments go forward");
        host.Frames((int)(frame - host.scene.time.frameCount));
    }

    static void Near(float expected, float actual, string what, float t)
    {
        if (float.IsNaN(expected)) return;
        // a tween steps in the frame it is made: values may lead their line by one frame
        Assert.True(MathF.Abs(expected - actual) <= 0.04f, $"{what} at {t} s: {actual}, not {expected}");
    }

    static void Check(GameHost host, Look l)
    {
        var o = Opening(host);
        Near(l.cover, o.openningFront.color.a, "the cover", l.t);
        Assert.Equal(new Color(0f, 0f, 0f, o.openningFront.color.a), o.openningFront.color);
        Near(l.story1, o.openningStory1.color.a, "picture 1", l.t);
        Near(l.story2, o.openningStory2.color.a, "picture 2", l.t);
        Near(l.story3Grey, o.openningStory3.color.r, "picture 3's brightness", l.t);
        Near(l.story3, o.openningStory3.color.a, "picture 3", l.t);
        Near(l.title, o.logo.color.a, "the title", l.t);
        Near(l.maker, o.QTlogo.color.a, "the maker's logo", l.t);
        var music = Music(host);
        if (l.music == null) Assert.False(music.isPlaying, "music at " + l.t + " s");
        else
        {
            Assert.True(music.isPlaying && music.clip.name == l.music, $"at {l.t} s the music is {music.clip?.name}, not {l.music}");
            Near(l.volume, music.volume, "the music's volume", l.t);
        }
    }

    static readonly Look[] FirstStart =
    {
        //       t   cover  pic1  pic2  pic3 grey/alpha  title maker  music           volume
        new(  0.0f,  1.0f,  1f,   1f,   1f,   1f,        0f,   1f,    null,           X),
        new(  1.0f,  0.5f,  1f,   1f,   1f,   1f,        0f,   1f,    "BGM_OPENNING", 1f),
        new(  1.9f,  0.05f, 1f,   1f,   1f,   1f,        0f,   1f,    "BGM_OPENNING", 1f),
        new(  3.0f,  0f,    1f,   1f,   1f,   1f,        0f,   0f,    "BGM_OPENNING", 1f),
        new(  7.5f,  0f,    0.5f, 1f,   1f,   1f,        0f,   0f,    "BGM_OPENNING", 1f),
        new(  9.0f,  0f,    0f,   1f,   1f,   1f,        0f,   0f,    "BGM_OPENNING", 1f),
        new( 15.5f,  0f,    0f,   0.5f, 1f,   1f,        0f,   0f,    "BGM_OPENNING", 1f),
        new( 17.0f,  0f,    0f,   0f,   1f,   1f,        0f,   0f,    "BGM_OPENNING", 1f),
        new( 20.75f, 0f,    0f,   0f,   0.5f, 1f,        0.75f, 0f,   "BGM_OPENNING", 1f),
        new( 21.5f,  0f,    0f,   0f,   0f,   1f,        1f,   0f,    "BGM_OPENNING", 1f),
        new( 22.0f,  0f,    0f,   0f,   0f,   1f,        1f,   0f,    "BGM_OPENNING", 1f),
        new( 23.25f, 0f,    0f,   0f,   0f,   0.87f,     1f,   0f,    "BGM_OPENNING", 0.5f),
        new( 24.4f,  0f,    0f,   0f,   0f,   0.3f,      1f,   0f,    "BGM_OPENNING", 0.04f),
        new( 24.5f,  0f,    0f,   0f,   0f,   0.25f,     1f,   0f,    "BGM_OPENNING", 0f),
        new( 24.9f,  0f,    0f,   0f,   0f,   0.05f,     1f,   0f,    "BGM_OPENNING", 0f),
        new( 25.0f,  0f,    0f,   0f,   0f,   0f,        1f,   0f,    "BGM_NORMAL",   1f),
        new( 25.5f,  0f,    0f,   0f,   0f,   0f,        0.5f, 0f,    "BGM_NORMAL",   1f),
        new( 26.0f,  0f,    0f,   0f,   0f,   0f,        0f,   0f,    "BGM_NORMAL",   1f),
    };

    static readonly Look[] LaterStart =
    {
        //       t   cover  pic1  pic2  pic3 grey/alpha  title maker  music         volume
        new(  0.0f,  1f,    X,    X,    X,    X,         0f,   1f,    null,         X),
        new(  1.9f,  1f,    X,    X,    X,    X,         0f,   1f,    null,         X),
        new(  2.0f,  1f,    X,    X,    X,    X,         0f,   X,     "BGM_NORMAL", 1f),
        new(  2.5f,  0.5f,  X,    X,    X,    X,         0.5f, X,     "BGM_NORMAL", 1f),
        new(  3.0f,  0f,    X,    X,    X,    X,         1f,   0f,    "BGM_NORMAL", 1f),
        new(  3.4f,  0f,    X,    X,    X,    X,         1f,   0f,    "BGM_NORMAL", 1f),
        new(  3.9f,  0f,    X,    X,    X,    X,         0.6f, 0f,    "BGM_NORMAL", 1f),
        new(  4.0f,  0f,    X,    X,    X,    X,         0.5f, 0f,    "BGM_NORMAL", 1f),
        new(  4.4f,  0f,    X,    X,    X,    X,         0.1f, 0f,    "BGM_NORMAL", 1f),
    };

    static string[] MusicPlayed(GameHost host) => host.scene.audio.history.Where(e => e.music).Select(e => e.clip + " @" + e.frame).ToArray();

    [Fact]
    public void The_first_start_plays_the_prologue_to_the_tenth_of_a_second_and_hands_over_at_24_s()
    {
        var host = new GameHost();
        var o = Opening(host);
        // as built: the cover and the maker's logo opaque, the title transparent, the pictures put away
        Assert.Equal(new Color(0f, 0f, 0f, 1f), o.openningFront.color);
        Assert.Equal(1f, o.QTlogo.color.a);
        Assert.Equal(0f, o.logo.color.a);
        Assert.False(o.openningStory1.gameObject.activeSelf || o.openningStory2.gameObject.activeSelf || o.openningStory3.gameObject.activeSelf);
        Assert.True(o.panel.activeSelf);   // shown by the game core as it is created

        var director = host.stage.director;
        var help = host.stage.windows.HelpLabel;
        foreach (var look in FirstStart)
        {
            At(host, look.t);
            Check(host, look);
            Assert.True(o.openningStory1.gameObject.activeSelf && o.openningStory2.gameObject.activeSelf && o.openningStory3.gameObject.activeSelf);
            if (look.t < 24f)
            {
                Assert.Equal(MainCameraScript.SCENE_NAME.OPENNING, director.scene);
                Assert.Empty(Play.Capsules(host));
                Assert.False(help.gameObject.activeSelf, "the hint shows before the hand-over, at " + look.t + " s");
            }
        }
        // the music started where the opening says, each once
        Assert.Equal(new[] { "BGM_OPENNING @31", "BGM_NORMAL @751" }, MusicPlayed(host));
    }

    // A crossfade shows two pictures at once; their words never share the band: at every frame at most one text is
    // seen, and each is seen whole while its picture stands alone.
    [Fact]
    public void The_prologue_shows_one_pictures_words_at_a_time_each_whole_while_its_picture_stands_alone()
    {
        var host = new GameHost();
        var words = Opening(host).words;
        var wholeAt = new float[] { 4f, 12f, 18.5f };
        for (int frame = 1; frame <= 24 * 30; frame++)
        {
            host.Frames(1);
            float t = (host.scene.time.frameCount - 1) / 30f;
            var seen = words.Where(w => w.gameObject.activeInHierarchy && w.color.a > 0.01f).Select(w => w.gameObject.name + " " + w.color.a.ToString("F2")).ToArray();
            Assert.True(seen.Length <= 1, "at " + t + " s two texts show in the band: " + string.Join(", ", seen));
            for (int i = 0; i < 3; i++)
                if (MathF.Abs(t - wholeAt[i]) < 0.02f) Assert.True(words[i].color.a == 1f && words[i].gameObject.activeInHierarchy, "picture " + (i + 1) + "'s words are not shown whole at " + t + " s");
        }
        // the third picture's words go with it as the title comes
        Assert.Equal(0f, words[2].color.a);
    }

    [Fact]
    public void On_the_first_start_the_machine_fills_and_the_hint_fades_in_at_24_s_and_the_machine_is_playable_at_26_s()
    {
        var host = new GameHost();
        var director = host.stage.director;
        var help = host.stage.windows.HelpLabel;
        At(host, 23.9f);
        Assert.Empty(Play.Capsules(host));
        Assert.False(help.gameObject.activeSelf);
        At(host, 24f);
        Assert.Equal(host.stage.core.NUM_OF_CAPSULE_MAX, Play.Capsules(host).Count);
        Assert.True(help.gameObject.activeSelf);
        Assert.True(help.color.a < 0.1f, "the hint starts transparent: " + help.color.a);
        Assert.Equal(MainCameraScript.SCENE_NAME.OPENNING, director.scene);
        At(host, 24.2f);
        Near(0.47f, help.color.a, "the hint", 24.2f);
        At(host, 24.5f);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), help.color);
        At(host, 25.9f);
        Assert.Equal(MainCameraScript.SCENE_NAME.OPENNING, director.scene);
        At(host, 26f);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, director.scene);
        Assert.True(host.stage.core.isCanCapsuleSpawn);
    }

    // The maker's logo fades out as the title fades in: the two are never laid one over the other, on either start.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_makers_logo_and_the_title_never_overlap_while_both_are_seen(bool firstStart)
    {
        var host = new GameHost(settings: firstStart ? null : Play.PastTheTutorial(), resources: Game.Platform.GameResources.WithArt());
        var o = Opening(host);
        static (float l, float b, float r, float t) Box(Mofurin.Engine.UI.UIWidget w)
            => (w.gameObject.position.X - w.width / 2f, w.gameObject.position.Y - w.height / 2f, w.gameObject.position.X + w.width / 2f, w.gameObject.position.Y + w.height / 2f);
        var maker = Box(o.QTlogo);
        var title = Box(o.logo);
        bool apart = maker.r <= title.l || title.r <= maker.l || maker.t <= title.b || title.t <= maker.b;
        int together = 0;
        for (int frame = 0; frame < (firstStart ? 27 : 5) * 30; frame++)
        {
            host.Frames(1);
            if (o.panel.isDestroyed) break;
            if (o.QTlogo.color.a > 0.01f && o.logo.color.a > 0.01f) together++;
        }
        Assert.True(together == 0 || apart, $"for {together} frames the maker's logo {maker} and the title {title} are seen one over the other");
    }

    [Fact]
    public void A_later_start_shows_the_title_over_the_cover_and_the_machine_is_playable_at_4_s()
    {
        var host = new GameHost(settings: Play.PastTheTutorial());
        var o = Opening(host);
        var director = host.stage.director;
        foreach (var look in LaterStart)
        {
            At(host, look.t);
            Check(host, look);
            Assert.False(o.openningStory1.gameObject.activeSelf || o.openningStory2.gameObject.activeSelf || o.openningStory3.gameObject.activeSelf);
            Assert.Equal(look.t < 2f ? 0 : host.stage.core.NUM_OF_CAPSULE_MAX, Play.Capsules(host).Count);
            Assert.Equal(look.t < 4f ? MainCameraScript.SCENE_NAME.OPENNING : MainCameraScript.SCENE_NAME.CRANE, director.scene);
            Assert.False(host.stage.windows.HelpLabel.gameObject.activeSelf, "the opening shows the hint at " + look.t + " s of a later start");
        }
        At(host, 4.5f);
        Assert.True(o.panel.isDestroyed, "the opening is gone at 4.5 s");
        Assert.Equal(new[] { "BGM_NORMAL @61" }, MusicPlayed(host));
    }

    [Fact]
    public void A_later_start_of_a_player_before_the_first_coin_keeps_the_hint_as_it_is()
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        var host = new GameHost(settings: settings);
        var help = host.stage.windows.HelpLabel;
        for (float t = 0f; t <= 4.5f; t += 0.5f)
        {
            At(host, t);
            Assert.True(help.gameObject.activeSelf);
            Assert.Equal(1f, help.color.a);
        }
    }

    [Theory]
    [InlineData(27.9f, 1)]   // quit before the last step: the long opening again next time
    [InlineData(28.0f, 0)]
    public void The_first_launch_flag_is_cleared_at_28_s_and_a_quit_before_keeps_the_long_opening(float quitAt, int saved)
    {
        var host = new GameHost();
        At(host, quitAt);
        Assert.Equal(saved == 1, host.stage.core.isFirstLaunch);
        Assert.Equal(saved == 0, host.stage.opening.panel.isDestroyed);
        host.Quit();
        Assert.Equal(saved, host.settings.GetInt("FLAGFIRSTLAUNCH"));

        var next = new GameHost(settings: host.settings);
        At(next, 4.1f);
        Assert.Equal(saved == 1, next.stage.opening.openningStory1.gameObject.activeSelf);
        Assert.Equal(saved == 1 ? MainCameraScript.SCENE_NAME.OPENNING : MainCameraScript.SCENE_NAME.CRANE, next.stage.director.scene);
    }

    [Fact]
    public void A_quit_at_27_s_keeps_the_flag_though_the_machine_was_already_playable()
    {
        var host = new GameHost();
        At(host, 27f);
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);
        host.Quit();
        Assert.Equal(1, host.settings.GetInt("FLAGFIRSTLAUNCH"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_makers_logo_is_opaque_until_2_s_and_gone_at_3_s_on_both_paths(bool firstStart)
    {
        var host = firstStart ? new GameHost() : new GameHost(settings: Play.PastTheTutorial());
        var maker = host.stage.opening.QTlogo;
        At(host, 1.9f);
        Assert.Equal(1f, maker.color.a);
        At(host, 2.9f);
        Assert.InRange(maker.color.a, 0.0001f, 0.05f);   // ease-out: most of the fade is early
        At(host, 3f);
        Assert.Equal(0f, maker.color.a);
    }

    // Taps during the opening: the slot and two main buttons under the blocker, while the pictures show and again
    // after the hand-over before the machine scene.
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(true, 24.5f)]
    [InlineData(false, 1f)]
    [InlineData(false, 3f)]
    public void Taps_during_the_opening_do_nothing(bool firstStart, float t)
    {
        var settings = firstStart ? new MemorySettingsStore() : Play.PastTheTutorial();
        var host = new GameHost(settings: settings);
        var core = host.stage.core;
        At(host, t);
        int coins = core.numOfCoin;
        // each press is seen the frame after it; the blocker takes it
        void Tap(GameObject go, bool world = false)
        {
            if (world) host.Press(go.position); else host.Press(go);
            host.Frames(1);
            Assert.True(host.scene.input.pressTakenBy != null, "no widget took the press on " + go.name);
            Assert.Equal("itemWindowBackBlocker", host.scene.input.pressTakenBy.name);
            host.Release();
            host.Frames(1);
        }
        Tap(host.stage.machine.coinInsertArea, world: true);
        Tap(host.stage.windows.bookButton.gameObject);
        Tap(host.stage.windows.coinButton.gameObject);
        Assert.Equal(coins, core.numOfCoin);
        Assert.False(host.stage.director.isInPlay);
        Assert.False(host.stage.machine.leverRoteteArea.activeSelf);
        Assert.Equal(MainCameraScript.SCENE_NAME.OPENNING, host.stage.director.scene);
    }
}
