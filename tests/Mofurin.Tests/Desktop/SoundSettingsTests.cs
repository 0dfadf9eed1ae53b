/*
 * Tests the player's sound settings from file to device. DesktopSettings loads and saves the
 * levels, SoundLevels stands between the game's audio and the real device and scales what passes
 * through, and SoundPanel changes the levels on screen. A recording device takes the place of real
 * sound, so the tests can read the volumes that arrive. Several tests run a whole started game,
 * where input and animation take effect only as frames are stepped.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Audio;
using P = Mofurin.Tests.Play.Play;
using Xunit;

namespace Mofurin.Tests.Desktop;

/// <summary>The sound settings: the levels the device is asked for, settings.json kept, and a broken one set aside.</summary>
public sealed class SoundSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the Guid gives each its own
    /// folder. It is only named here, not created, which is why Dispose checks that it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "mofurin-sound-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Collects the messages DesktopSettings reports while loading; an empty list at the end means
    /// that nothing was wrong with the file.
    /// </summary>
    readonly List<string> said = new List<string>();

    public void Dispose() { if (Directory.Exists(folder)) Directory.Delete(folder, true); }

    sealed class RecordingDevice : IAudioDevice
    {
        public readonly List<(string clip, float volume)> effects = new List<(string, float)>();
        /// <summary>
        /// Starts at -1, which no scaled volume equals, so a test can tell "never told" from "told
        /// 0".
        /// </summary>
        public float musicVolume = -1f;
        public void PlayOneShot(AudioClip clip, float volume) => effects.Add((clip.name, volume));
        public void PlayMusic(AudioSource source) => musicVolume = source.volume;
        public void StopMusic(AudioSource source) { }
        public void SetMusicVolume(AudioSource source, float volume) => musicVolume = volume;
    }

    [Fact]
    public void The_volumes_and_the_mute_reach_the_device_for_the_music_playing_and_every_effect()
    {
        var host = P.Started(P.PastTheTutorial());
        var settings = DesktopSettings.Load(folder, said.Add);
        var device = new RecordingDevice();
        var levels = new SoundLevels(device, settings);
        host.scene.audio.device = levels;
        var music = host.stage.bgmSpeaker.GetComponent<AudioSource>();
        Assert.True(music.isPlaying);
        // The music was already playing before levels became the device, so no PlayMusic call went
        // through it. Adopt hands the running source over; at the default full level its volume
        // arrives unscaled.
        levels.Adopt(music);
        Assert.Equal(music.volume, device.musicVolume, 3);

        settings.musicVolume = 3; settings.effectsVolume = 5;
        // Changing a setting does not itself reach the device in this test; Apply sends the new
        // level to the music already playing. Levels run in tenths, so 3 becomes a factor of 0.3.
        levels.Apply();
        Assert.Equal(music.volume * 0.3f, device.musicVolume, 3);
        // the game's own fades are scaled too
        music.volume = 0.5f;
        // 0.5 x 0.3 = 0.15, and it arrives without another Apply because the source's own volume
        // change passes through levels.
        Assert.Equal(0.15f, device.musicVolume, 3);
        var se = host.stage.soundController.GetComponent<Mofurin.Game.Stage.SoundController>();
        se.playSE(new AudioClip("buttonPushSE"));
        se.playSE(new AudioClip("bark"), 0.6f);
        // Only the last two effects are compared, whatever the game played earlier. At level 5 the
        // factor is 0.5: the first clip plays at 1 x 0.5 and the bark at 0.6 x 0.5 = 0.3. Rounding
        // takes out the float error that an exact comparison would trip over.
        Assert.Equal(new[] { ("buttonPushSE", 0.5f), ("bark", 0.3f) }, device.effects.Skip(device.effects.Count - 2).Select(e => (e.clip, (float)Math.Round(e.volume, 3))));

        settings.muted = true;
        levels.Apply();
        Assert.Equal(0f, device.musicVolume);
        // Mute treats the two kinds differently: running music is turned down to 0, while an
        // effect is not passed to the device at all, so the count must stand still.
        int before = device.effects.Count;
        se.playSE(new AudioClip("buttonPushSE"));
        Assert.Equal(before, device.effects.Count);
        // the game still asked for them: its history is what it meant to be heard
        Assert.NotEmpty(host.scene.audio.history);
    }

    [Fact]
    public void Settings_are_saved_atomically_read_back_and_keep_keys_they_do_not_know()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, DesktopSettings.FileName), "{\"windowWidth\": 700, \"windowHeight\": 1000, \"future\": 3, \"muted\": false}");
        var s = DesktopSettings.Load(folder, said.Add);
        s.musicVolume = 4; s.effectsVolume = 0; s.muted = true;
        Assert.True(s.Save());
        var back = DesktopSettings.Load(folder, said.Add);
        Assert.Equal((4, 0, true), (back.musicVolume, back.effectsVolume, back.muted));
        // Both gains are 0 for different reasons: the effects level is 0, while the music level is
        // still 4 and only the mute silences it. The stored level survives, so unmuting can bring
        // it back.
        Assert.Equal((0f, 0f), (back.musicGain, back.effectsGain));
        Assert.Contains("\"windowWidth\": 700", File.ReadAllText(back.FilePath));
        Assert.Contains("\"future\": 3", File.ReadAllText(back.FilePath));
        // A leftover .tmp file would mean that a save had not finished replacing the settings
        // file.
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        Assert.Empty(said);
        Assert.False(File.Exists(Path.Combine(folder, JsonSettingsStore.FileName)));  // prefs.json is the game's alone
    }

    [Theory]
    [InlineData("{ not json", true)]
    [InlineData("[1, 2]", true)]
    [InlineData("{\"musicVolume\": 14, \"effectsVolume\": \"loud\"}", false)]
    public void A_broken_file_is_set_aside_and_a_bad_value_is_said_neither_stops_the_game(string text, bool setAside)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, DesktopSettings.FileName);
        File.WriteAllText(path, text);
        var s = DesktopSettings.Load(folder, said.Add);
        // one message a problem, each naming the file
        Assert.Equal(setAside ? 1 : 2, said.Count);
        Assert.All(said, m => Assert.Contains(path, m));
        if (setAside)
        {
            // Nothing could be read, so the levels are the defaults. The unreadable text is kept
            // unchanged under another name and the usual path is left free for the next Save.
            Assert.Equal((10, 10, false), (s.musicVolume, s.effectsVolume, s.muted));
            Assert.Equal(text, File.ReadAllText(s.BrokenFileKeptAs));
            Assert.Contains(s.BrokenFileKeptAs, said[0]);
            Assert.False(File.Exists(path));
        }
        else
        {
            Assert.Null(s.BrokenFileKeptAs);
            // 14 lies beyond the top level of 10 and "loud" is no number; both levels end at 10.
            // The messages come in the order music, then effects, which the indexes below rely on.
            Assert.Equal((10, 10), (s.musicVolume, s.effectsVolume));
            Assert.Contains("14", said[0]);
            Assert.Contains("effectsVolume", said[1]);
        }
        Assert.True(s.Save());
        Assert.Equal(10, DesktopSettings.Load(folder, said.Add).musicVolume);
    }

    [Fact]
    public void The_panel_opens_from_its_button_steps_the_volumes_mutes_and_saves_by_mouse_or_by_keys()
    {
        var host = P.Started(P.PastTheTutorial());
        var settings = DesktopSettings.Load(folder, said.Add);
        var device = new RecordingDevice();
        var levels = new SoundLevels(device, settings);
        var panel = new Mofurin.Desktop.Window.SoundPanel(host.scene, host.stage.windows.ui, settings, levels, host.app.focusTargets.hostBackButtons, host.focus);
        host.Frames(1);
        host.Tap(panel.openButton);
        Assert.True(panel.isOpen);
        // the keys: the focus reaches the panel's buttons, and back closes it
        Assert.True(host.focus.FocusOn(panel.musicDown));
        // Each pass is one complete tap, with two frames for the press and the lift to be handled.
        // Three taps on the minus button take the music from 10 to 7.
        for (int i = 0; i < 3; i++) { host.focus.Finger(held: false, pressed: true); host.Frames(2); }
        host.focus.Move(Mofurin.Engine.UI.FocusDirection.Down);
        Assert.Same(panel.effectsDown, host.focus.Current());
        host.Tap(panel.muteButton);
        Assert.Equal((7, 10, true), (settings.musicVolume, settings.effectsVolume, settings.muted));
        // Loaded afresh while the panel is still open, which shows that changes are written as
        // they are made and not on closing.
        Assert.Equal((7, true), (DesktopSettings.Load(folder, said.Add).musicVolume, DesktopSettings.Load(folder, said.Add).muted));
        panel.ToggleMute();
        Assert.False(settings.muted);
        Assert.True(host.focus.Back());
        host.Frames(2);
        Assert.False(panel.isOpen);
        Assert.Empty(said);
    }

    static void Until(Mofurin.Game.GameHost host, Func<bool> done, float seconds, string what)
    {
        // Steps 30 frames for each second allowed, so 5 seconds means at most 150 frames, and
        // stops as soon as the condition holds. The condition is evaluated again for the
        // assertion, so it must have no side effects.
        for (int i = 0; i < seconds * 30 && !done(); i++) host.Frames(1);
        Assert.True(done(), what);
    }

    /// <summary>Both widgets are drawn and their rectangles (their sizes times their scales, about their centres) overlap.</summary>
    static bool Overlap(Mofurin.Engine.GameObject a, Mofurin.Engine.GameObject b)
    {
        var wa = a.GetComponent<Mofurin.Engine.UI.UIWidget>();
        var wb = b.GetComponent<Mofurin.Engine.UI.UIWidget>();
        if (!a.activeInHierarchy || !b.activeInHierarchy || !wa.enabled || !wb.enabled) return false;
        var d = a.position - b.position;
        // Rectangles overlap when their centres are closer than half the sum of their sizes on
        // both axes: widths of 2 and 4 overlap below a distance of 3. The comparison is strict, so
        // touching edges do not count.
        return Math.Abs(d.X) < (wa.width * a.lossyScale.X + wb.width * b.lossyScale.X) / 2
            && Math.Abs(d.Y) < (wa.height * a.lossyScale.Y + wb.height * b.lossyScale.Y) / 2;
    }

    [Fact]
    public void The_sound_button_shows_in_the_machine_the_field_and_the_book_and_steps_aside_while_a_window_is_up()
    {
        // the opening's sheet is over the whole stage until the machine; the art gives the windows their sizes
        var host = new Mofurin.Game.GameHost(settings: P.PastTheTutorial(), resources: Mofurin.Game.Platform.GameResources.WithArt());
        var settings = DesktopSettings.Load(folder, said.Add);
        var panel = new Mofurin.Desktop.Window.SoundPanel(host.scene, host.stage.windows.ui, settings, new SoundLevels(new RecordingDevice(), settings),
                                                          host.app.focusTargets.hostBackButtons, host.focus);
        host.Frames(30);
        Assert.False(panel.isButtonShown);
        P.ToTheMachine(host);
        Assert.True(panel.isButtonShown);
        var director = host.stage.director;
        director.ScrollToCoinScene();
        host.Seconds(1f);
        Assert.True(panel.isButtonShown);
        director.switchCollectionWindow();
        host.Seconds(1f);
        Assert.True(panel.isButtonShown);
        director.ScrollToGachaScene();
        host.Seconds(1f);
        // a capsule opened: its item window rises, and the button is neither drawn nor a control for the keys meanwhile
        P.PayAndEject(host);
        host.stage.core.openEjectCapsule();
        var window = host.stage.windows.itemWindow;
        bool shownWithWindow = false;
        // Looks at each frame of the rise, not only at the end, since a button hidden late would
        // cover the window for a few frames. The loop gives up after 150 frames, and the assertion
        // below then reports that the window never became pressable.
        for (int i = 0; i < 150 && !host.focus.IsPressable(window); i++)
        {
            host.Frames(1);
            shownWithWindow |= Overlap(panel.openButton, window);
        }
        Assert.True(host.focus.IsPressable(window), "the item window rises");
        Assert.False(shownWithWindow, "the button shows over the item window");
        Assert.False(panel.isButtonShown);
        // where it would lie on the window
        panel.openButton.SetActive(true);
        Assert.True(Overlap(panel.openButton, window), "the button's place is on the risen window");
        host.Frames(1);
        Assert.False(panel.isButtonShown);
        Assert.DoesNotContain(panel.openButton, host.focus.Candidates());
        // Back closes the item window here. The button may return only after that window has gone,
        // hence the two waits in this order.
        Assert.True(host.focus.Back());
        Until(host, () => !director.isInPlay, 5f, "closing the window ends the play");
        Until(host, () => panel.isButtonShown, 2f, "the button is back once the window has gone");
        Assert.False(Mofurin.Game.Presentation.GetItem.IsShown(window));
        Assert.True(host.focus.FocusOn(panel.openButton));
        host.focus.Finger(held: false, pressed: true);
        host.Frames(2);
        Assert.True(panel.isOpen);
    }
}
