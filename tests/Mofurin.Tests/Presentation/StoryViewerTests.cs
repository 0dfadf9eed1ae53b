/*
 * Checks the comic viewer inside a whole game run by GameHost: simulated taps, drags and wheel
 * turns go in, and the panel's widgets and script state are read back. A save with a chosen
 * duplicate count decides how many episodes are unlocked. Show then opens the viewer, with 0 for
 * browsing by buttons or an episode number for an event that has a count in their place. The fades
 * run on game time, so the host must be stepped to a moment within or after a fade before a colour
 * is read. Drag and Edges serve the scroll tests, which compare world heights.
 */
using System;
using System.IO;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Platform;
using Mofurin.Game.Presentation;
using Mofurin.Game.Scene;
using Xunit;

namespace Mofurin.Tests.Presentation;

public class StoryViewerTests
{
    /// <summary>
    /// Orange marks the button of the episode on show. A locked episode's button face drops to 0.4
    /// alpha, while the number on it drops to 0.3, so the two are checked separately.
    /// </summary>
    static readonly Color Orange = new Color(1f, 0.6f, 0f, 1f);
    static readonly Color Locked = new Color(1f, 1f, 1f, 0.4f);

    /// <summary>The save of a player past the tutorial with so many duplicates drawn.</summary>
    static MemorySettingsStore Save(int duplicates)
    {
        var settings = Tests.Play.Play.PastTheTutorial();
        // The newest unlocked episode follows from this count at 20 duplicates an episode: 47
        // gives 47 / 20 + 1 = 3, and 19 still gives 1.
        settings.SetInt("NUMOFSAME", duplicates);
        return settings;
    }

    static GameHost Game(int duplicates) => Tests.Play.Play.Started(Save(duplicates));

    /// <summary>What the director does for a demo: the panel up, its colour faded in, then the viewer started.</summary>
    static DemoPanelPlace Show(GameHost host, int no)
    {
        // The panel has to be active before StartDemo for the fades to begin at once; on a hidden
        // panel they wait until it is shown. The number 0 asks for the newest unlocked episode
        // with the button row, any other number used here for that episode as an event.
        var p = host.stage.demoPanel;
        p.demoPanel.SetActive(true);
        p.demoPanel.GetComponent<UIWidget>().color = new Color(0f, 0f, 0f, 1f);
        p.script.StartDemo(no);
        return p;
    }

    /// <summary>
    /// Both arrays keep the order of the buttons, so index k stands for episode pageNo * 5 + k + 1.
    /// </summary>
    static string[] Numbers(DemoPanelPlace p) => p.pageText.Select(t => t.text).ToArray();
    static bool[] Enabled(DemoPanelPlace p) => p.pageButton.Select(b => b.isEnabled).ToArray();

    /// <summary>
    /// A button can be pressed only if its episode is unlocked and isn't the one on show. With 99
    /// duplicates the newest is 99 / 20 + 1 = 5, so buttons 1 to 4 work and 5 is off because it is
    /// already open.
    /// </summary>
    [Theory]
    // duplicates, episode opened, buttons that can be pressed
    [InlineData(0, 1, new[] { false, false, false, false, false })]
    [InlineData(19, 1, new[] { false, false, false, false, false })]
    [InlineData(47, 3, new[] { true, true, false, false, false })]
    [InlineData(99, 5, new[] { true, true, true, true, false })]
    public void The_viewer_opens_on_the_newest_unlocked_episode_marked_in_its_group(int duplicates, int newest, bool[] pressable)
    {
        var host = Game(duplicates);
        var p = Show(host, 0);
        var v = p.script;

        Assert.Equal(newest, v.maxDemoNo);
        Assert.Equal(newest, v.demoNo);
        Assert.Equal(0, v.pageNo);
        // The number is padded to three digits, so episode 3 is Comic/comic003.
        Assert.Equal("Comic/comic" + newest.ToString("D3"), p.demoPic.spriteName);
        Assert.True(p.buttonPanel.activeSelf);
        Assert.False(p.numText.gameObject.activeSelf);
        Assert.Equal(new[] { "1", "2", "3", "4", "5" }, Numbers(p));
        Assert.Equal(pressable, Enabled(p));
        for (int k = 0; k < 5; k++)
        {
            var face = p.pageButton[k].GetComponent<UIWidget>().color;
            if (k + 1 == newest) Assert.Equal(Orange, face);
            else Assert.Equal(k + 1 <= newest ? Color.white : Locked, face);
            Assert.Equal(k + 1 <= newest ? 1f : 0.3f, p.pageText[k].color.a);
        }
        // The first group has nothing to its left. The right button shows even when the next group
        // is wholly locked, since locked groups can still be browsed.
        Assert.False(p.LButton.gameObject.activeSelf);
        Assert.True(p.RButton.gameObject.activeSelf);
        Assert.True(p.backButton.gameObject.activeSelf);
    }

    [Fact]
    public void Pressing_an_episode_button_fades_the_picture_out_changes_it_and_hands_the_controls_back_after_two_seconds()
    {
        var host = Game(47);
        var p = Show(host, 0);
        // Three seconds outlast the opening fades, so the colours read next are final ones.
        host.Seconds(3f);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), p.demoPic.color);
        // the comic's grey tint draws it as it is
        Assert.Equal(Color.white, p.demoPic.drawnColor);
        // Scrolling three notches down first gives the later check something to prove: without it
        // the new picture would be at its top whether or not the change resets the scroll.
        host.Wheel(-120 * 3);
        host.Frames(1);
        Assert.NotEqual(-p.script.scrollRange, p.script.scrollPosition, 3);

        // From the tap until the change is over, the button row, the close control and the drag
        // surface are all off, so no second change or scroll can start midway.
        host.Tap(p.pageButton[0].gameObject);
        Assert.Equal(0, p.script.pushBtnNo);
        Assert.False(p.buttonPanel.activeSelf);
        Assert.False(p.backButton.gameObject.activeSelf);
        Assert.False(p.scrollViewPic.GetComponent<UIWidget>().enabled);
        // The sprite is swapped only when the old picture has nearly gone: at about 1.35 s it is
        // still comic003 at an alpha of 0.2 or less, and 0.2 s later it is comic001.
        host.Seconds(1.35f);
        Assert.Equal("Comic/comic003", p.demoPic.spriteName);
        Assert.InRange(p.demoPic.color.a, 0.01f, 0.2f);
        host.Seconds(0.2f);
        Assert.Equal("Comic/comic001", p.demoPic.spriteName);
        // the new picture opens at its top
        Assert.Equal(-p.script.scrollRange, p.script.scrollPosition, 3);
        Assert.False(p.buttonPanel.activeSelf);
        host.Seconds(0.5f);
        Assert.Equal(1f, p.demoPic.color.a);
        Assert.True(p.buttonPanel.activeSelf);
        Assert.True(p.backButton.gameObject.activeSelf);
        Assert.True(p.scrollViewPic.GetComponent<UIWidget>().enabled);
        Assert.Equal(1, p.script.demoNo);
        Assert.Equal(Orange, p.pageButton[0].GetComponent<UIWidget>().color);
        // Episode 1 is now on show and so can't be pressed, while 3, which was off for the same
        // reason, can be again. 4 and 5 stay locked.
        Assert.Equal(new[] { false, true, true, false, false }, Enabled(p));

        // a locked episode's button does nothing, greyed out as it is
        host.Tap(p.pageButton[3].gameObject);
        Assert.True(p.buttonPanel.activeSelf);
        // Calling the handler directly gets past the disabled button, so this proves that the
        // script itself refuses a locked episode. The wait outlasts a full change, which would
        // otherwise have set demoNo to 4.
        p.script.PushPage4Button();
        host.Seconds(2.1f);
        Assert.Equal(1, p.script.demoNo);
    }

    [Fact]
    public void An_episode_shown_as_an_event_has_its_count_no_buttons_its_group_and_its_fades()
    {
        // 220 / 20 + 1 = 12, so the episode shown as an event is the newest one unlocked. Its
        // group is (12 - 1) / 5 = 2, counted from 0, which holds 11 to 15.
        var host = Game(220);
        var p = Show(host, 12);
        var v = p.script;
        Assert.Equal("【12/85】", p.numText.text);
        Assert.True(p.numText.gameObject.activeSelf);
        Assert.False(p.buttonPanel.activeSelf);
        Assert.Equal(12, v.demoNo);
        Assert.Equal(2, v.pageNo);
        Assert.Equal("Comic/comic012", p.demoPic.spriteName);
        Assert.Equal(new[] { "11", "12", "13", "14", "15" }, Numbers(p));

        // the backdrop dims to half over 3 s; the picture comes from 1.5 s to 2.5 s, the count from 2.0 s to 2.5 s
        host.Seconds(1.4f);
        // Half alpha over 3 s gives 0.5 * 1.4 / 3 = 0.23 here. StartDemo must therefore have
        // cleared the opaque colour that Show set, as a fade from 1 down to 0.5 would still be
        // near 0.77.
        Assert.InRange(p.demoBack.color.a, 0.2f, 0.25f);
        Assert.Equal(0f, p.demoPic.color.a);
        Assert.Equal(0f, p.numText.color.a);
        host.Seconds(0.6f);
        // At 2.0 s the picture is halfway through its one-second fade, while the count is only
        // about to start. Its check rounds to one decimal so that a frame's progress does no harm.
        Assert.InRange(p.demoPic.color.a, 0.4f, 0.6f);
        Assert.Equal(0f, p.numText.color.a, 1);
        host.Seconds(0.55f);
        Assert.Equal(1f, p.demoPic.color.a);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), p.numText.color);
        host.Seconds(0.5f);
        Assert.Equal(new Color(1f, 1f, 1f, 0.5f), p.demoBack.color);

        // The parts leave at different speeds: the picture is gone within 0.55 s, while the count
        // takes about 1 s and so is near 0.45 at that moment.
        v.EndDemoGif();
        host.Seconds(0.55f);
        Assert.Equal(0f, p.demoPic.color.a);
        Assert.InRange(p.numText.color.a, 0.4f, 0.5f);
        host.Seconds(0.5f);
        Assert.Equal(0f, p.numText.color.a);
        Assert.Equal(0f, p.demoBack.color.a);
    }

    [Fact]
    public void The_group_buttons_step_through_groups_of_five_without_changing_the_picture()
    {
        var host = Game(47);
        var p = Show(host, 0);
        var v = p.script;
        // Browsing moves pageNo alone. demoNo and the picture keep to episode 3, which is checked
        // at the end after going all the way there and back.
        host.Tap(p.RButton.gameObject);
        Assert.Equal(1, v.pageNo);
        Assert.Equal(new[] { "6", "7", "8", "9", "10" }, Numbers(p));
        // With 47 duplicates only episodes 1 to 3 are unlocked, so the whole group 6 to 10 is off
        // and its numbers are dimmed.
        Assert.All(Enabled(p), Assert.False);
        Assert.All(p.pageText, t => Assert.Equal(0.3f, t.color.a));
        Assert.True(p.LButton.gameObject.activeSelf);

        // One tap has been made already, so 15 more reach group 16, the last: 85 episodes in fives
        // make 17 groups, 0 to 16.
        for (int i = 0; i < 15; i++) host.Tap(p.RButton.gameObject);
        Assert.Equal(16, v.pageNo);
        Assert.Equal(new[] { "81", "82", "83", "84", "85" }, Numbers(p));
        Assert.False(p.RButton.gameObject.activeSelf);
        // The button is hidden at this end, so the handler is called directly to show that it
        // keeps pageNo within range by itself. The left end is tested in the same way below.
        v.PushRButton();
        Assert.Equal(16, v.pageNo);

        for (int i = 0; i < 15; i++) host.Tap(p.LButton.gameObject);
        Assert.Equal(1, v.pageNo);
        host.Tap(p.LButton.gameObject);
        Assert.Equal(0, v.pageNo);
        Assert.False(p.LButton.gameObject.activeSelf);
        v.PushLButton();
        Assert.Equal(0, v.pageNo);
        Assert.Equal(3, v.demoNo);
        Assert.Equal("Comic/comic003", p.demoPic.spriteName);
        Assert.Equal(Orange, p.pageButton[2].GetComponent<UIWidget>().color);
    }

    // ---- the scroll ----

    static Vector2 Screen(GameHost host, Vector3 ui) => host.stage.camera.UIToScreenPoint(ui);

    /// <summary>A finger down on the scroll area, moved up by <paramref name="dy"/> world units in a few frames, lifted.</summary>
    static void Drag(GameHost host, DemoPanelPlace p, float dy)
    {
        // The press gets a frame of its own at the middle of the scroll area, then the finger
        // moves in four equal steps, so the scroll has real movement to follow from frame to
        // frame. A negative dy drags down.
        var from = p.scrollViewPic.position;
        host.PressScreen(Screen(host, from));
        host.Frames(1);
        for (int i = 1; i <= 4; i++)
        {
            host.scene.input.ReportPointer(true, Screen(host, from + new Vector3(0f, dy * i / 4f, 0f)));
            host.Frames(1);
        }
        host.Release();
        host.Frames(1);
    }

    /// <summary>The world heights of the picture's top and bottom edges and of the scroll area's.</summary>
    static (float picTop, float picBottom, float clipTop, float clipBottom) Edges(DemoPanelPlace p)
    {
        // The half heights are added without scaling, so the results are true world heights only
        // while the picture and the scroll panel have a world scale of 1. The clip's middle
        // includes clipOffset, which lets the area stay in place while the scroll moves.
        float h = p.demoPic.height * 0.5f;
        var panel = p.scrollView;
        float clipMid = panel.gameObject.TransformPoint(new Vector3(0f, panel.clipCenter.Y + panel.clipOffset.Y, 0f)).Y;
        return (p.demoPic.gameObject.position.Y + h, p.demoPic.gameObject.position.Y - h, clipMid + panel.clipSize.Y * 0.5f, clipMid - panel.clipSize.Y * 0.5f);
    }

    [Fact]
    public void The_comic_opens_at_its_top_and_scrolls_by_drag_and_wheel_within_its_bounds()
    {
        var host = Game(47);
        // The event mode serves here because the scroll works in it just as in browsing.
        var p = Show(host, 3);
        var v = p.script;
        host.Frames(1);
        var e = Edges(p);
        Assert.Equal(e.clipTop, e.picTop, 3);
        Assert.True(e.picBottom < e.clipBottom - 3f, "the comic is taller than its area");
        // The area's edges are kept from before the first drag, so later checks can tell a moving
        // picture from a moving area.
        float clipTop = e.clipTop, clipBottom = e.clipBottom;

        // the picture follows the finger; the area stays where it is
        Drag(host, p, 1.5f);
        Assert.Equal(-v.scrollRange + 1.5f, v.scrollPosition, 2);
        e = Edges(p);
        Assert.Equal(clipTop + 1.5f, e.picTop, 2);
        Assert.Equal(clipTop, e.clipTop, 3);
        // 20 units is far more than the comic has left to scroll, so the drag ends at the limit,
        // with the picture's bottom on the area's bottom. The drag of -30 below does the same for
        // the top.
        Drag(host, p, 20f);
        e = Edges(p);
        Assert.Equal(clipBottom, e.picBottom, 3);
        Assert.Equal(clipBottom, e.clipBottom, 3);

        // a notch towards the user goes down, away from the user up, each turn once; the top is as far as it goes
        Drag(host, p, -30f);
        Assert.Equal(-v.scrollRange, v.scrollPosition, 3);
        host.Wheel(-120);
        // Three frames pass after a single notch, so a turn that was applied again on each frame
        // would show up as more than one WHEEL_STEP.
        host.Frames(3);
        Assert.Equal(-v.scrollRange + DemoPanelScript.WHEEL_STEP, v.scrollPosition, 3);
        host.Wheel(120 * 5);
        host.Frames(1);
        Assert.Equal(-v.scrollRange, v.scrollPosition, 3);
        Assert.Equal(clipTop, Edges(p).picTop, 3);
    }

    [Fact]
    public void While_the_picture_changes_it_cannot_be_scrolled()
    {
        var host = Game(47);
        var p = Show(host, 0);
        // The opening fade of the picture ends at 2.5 s, so from here the only thing holding the
        // scroll is the change started next.
        host.Seconds(2.6f);
        p.script.PushPage2Button();
        host.Frames(1);
        float at = p.script.scrollPosition;
        // Both attempts come before the sprite is swapped; after the swap the position would move
        // anyway, because a new picture opens at its top.
        host.Wheel(-240);
        host.Frames(1);
        Drag(host, p, 2f);
        Assert.Equal(at, p.script.scrollPosition);
        // the drag surface is off: the press went to the backdrop
        Assert.Same(p.demoBack.gameObject, host.scene.input.pressTakenBy);
    }

    [Fact]
    public void The_rows_and_the_scroll_area_fit_a_wider_window_and_the_comic_still_opens_at_its_top()
    {
        var host = Game(47);
        var p = Show(host, 3);
        host.Frames(1);
        float tall = p.scrollView.clipSize.Y;
        // The layout has to follow a window resized while the viewer is open, so the size is
        // changed after Show and two frames are given for it to settle.
        host.scene.screen.width = 640;
        host.scene.screen.height = 960;
        host.Frames(2);
        var camera = host.stage.camera;
        // orthographicSize is half the height of the view, so adding it to the centre and taking
        // it away gives the view's edges. The 0.4 and 0.45 below keep the close control and the
        // button row clear of them.
        float viewTop = camera.uiViewCenter.Y + camera.orthographicSize, viewBottom = camera.uiViewCenter.Y - camera.orthographicSize;
        Assert.True(p.scrollView.clipSize.Y < tall - 1f);
        var e = Edges(p);
        Assert.True(p.backButton.gameObject.position.Y + 0.4f < viewTop);
        Assert.True(p.buttonPanel.position.Y - 0.45f > viewBottom);
        Assert.True(e.clipTop < p.backButton.gameObject.position.Y && e.clipBottom > p.buttonPanel.position.Y);
        // Resizing changes how far the comic can scroll, so the episode is started anew to check
        // that its top is worked out from the new area.
        p.script.StartDemo(3);
        Assert.Equal(Edges(p).clipTop, Edges(p).picTop, 3);
    }

    [Fact]
    public void An_episode_asked_for_before_the_panel_is_shown_plays_once_it_is()
    {
        var host = Game(47);
        var p = host.stage.demoPanel;
        p.script.StartDemo(2);
        // Three seconds would finish the fade on a visible panel. The alpha still being 0 shows
        // that the fades don't run while the panel is hidden, and they then take their full time
        // once it is active.
        host.Seconds(3f);
        Assert.Equal(0f, p.demoPic.color.a);
        p.demoPanel.SetActive(true);
        host.Seconds(2.6f);
        Assert.Equal("【2/85】", p.numText.text);
        Assert.Equal(1f, p.demoPic.color.a);
        Assert.Equal(1f, p.numText.color.a);
    }

    // ---- the close control ----

    [Fact]
    public void The_close_control_asks_for_the_end_once_a_demo_and_again_in_the_next_one()
    {
        var host = Game(47);
        var p = Show(host, 3);
        var v = p.script;
        Assert.True(v.isShowing);
        // The spot is taken before the tap, while the button is still up, so that the second press
        // can land on exactly the same place.
        var at = host.ScreenOf(p.backButton.gameObject);

        host.Tap(p.backButton.gameObject);
        Assert.Same(p.backButton.gameObject, host.scene.input.pressTakenBy);
        Assert.False(v.isShowing);
        Assert.False(p.backButton.gameObject.activeSelf);
        // a second tap there reaches the backdrop, and a second call is refused
        host.PressScreen(at);
        host.Release();
        host.Frames(2);
        Assert.Same(p.demoBack.gameObject, host.scene.input.pressTakenBy);
        // The handler is called directly, since the hidden button can no longer be tapped; the
        // control must stay hidden after it.
        v.PushBackButton();
        Assert.False(p.backButton.gameObject.activeSelf);
        // the director's end fades the parts; the navigation is over
        v.EndDemoGif();
        // Episode 3 is in group 0, so a handler that still worked after the end would move pageNo
        // to 1.
        v.PushRButton();
        Assert.Equal(0, v.pageNo);

        // The closing fades are over by now, so the next Show starts from a finished viewer and
        // must restore both isShowing and the close control.
        host.Seconds(2.5f);
        Show(host, 0);
        Assert.True(v.isShowing);
        Assert.True(p.backButton.gameObject.activeSelf);
        host.Tap(p.backButton.gameObject);
        Assert.False(v.isShowing);
    }

    [Fact]
    public void The_viewers_controls_are_ui_buttons_named_for_automation()
    {
        var host = Game(47);
        Show(host, 0);
        foreach (var name in new[] { "pageButton1", "pageButton2", "pageButton3", "pageButton4", "pageButton5", "LButton", "RButton", "backButton" })
            Assert.NotNull(host.scene.Find(name).GetComponent<UIButton>());
        Assert.NotNull(host.scene.Find("scrollViewPic").GetComponent<UIWidget>());
        // With 47 duplicates episode 4 is locked. Its button can still be found by name, so
        // automation has to look at isEnabled before it presses.
        Assert.False(host.scene.Find("pageButton4").GetComponent<UIButton>().isEnabled);
        Assert.Same(host.stage.demoPanel.script, host.scene.Find("demoPanel").GetComponent<DemoPanelScript>());
    }

    // ---- past the last episode ----

    [Fact]
    public void From_the_1700th_duplicate_on_the_last_episode_shows_and_the_count_stops_at_the_episodes_there_are()
    {
        var host = Game(GameControllerScript.MAX_SAME);
        var p = host.stage.demoPanel;
        // the director asks for the episode after the count: 1700 / 20 + 1
        Show(host, GameControllerScript.MAX_SAME / GameControllerScript.DEMO_RATE + 1);
        // The request comes to 86, one past the end, and is held at 85. The last group is then (85
        // - 1) / 5 = 16.
        Assert.Equal(85, p.script.numOfDemo);
        Assert.Equal(16, p.script.MAX_DEMO_PAGE);
        Assert.Equal(85, p.script.demoNo);
        Assert.Equal("【85/85】", p.numText.text);
        Assert.Equal("Comic/comic085", p.demoPic.spriteName);

        p.script.EndDemoGif();
        // The count is changed on the running game, not in the save, so StartDemo must read it
        // afresh. 9999 / 20 + 1 would be 500, and the cap holds it at 85.
        host.stage.core.numOfGetSame = 9999;
        p.script.StartDemo(0);
        Assert.Equal(85, p.script.maxDemoNo);
        Assert.Equal(85, p.script.demoNo);
        Assert.Equal(16, p.script.pageNo);
        Assert.Equal(new[] { true, true, true, true, false }, Enabled(p));
        Assert.Equal(Orange, p.pageButton[4].GetComponent<UIWidget>().color);
        Assert.False(p.RButton.gameObject.activeSelf);
    }

    [Fact]
    public void The_episodes_are_counted_from_the_comic_script()
    {
        const string header = "episode,panel,speaker,line,cast,setting,title\n";
        // Three rows over two episode numbers give 2, so panels of the same episode aren't counted
        // again. A header alone and null both give 0.
        Assert.Equal(2, DemoPanelScript.EpisodesIn(header + "1,1,,あ,1,room,t\n1,2,,い,1,room,\n2,1,,う,1,room,u\n"));
        Assert.Equal(0, DemoPanelScript.EpisodesIn(header));
        Assert.Equal(0, DemoPanelScript.EpisodesIn(null));
        string shipped = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "story.csv"));
        // This ties the data to the figures written out in the tests above: adding episodes to
        // story.csv also changes the 85 in the count and the last group, 16.
        Assert.Equal(85, DemoPanelScript.EpisodesIn(shipped));
    }

    [Fact]
    public void Without_a_comic_script_the_viewer_says_so_and_shows_episode_1_alone()
    {
        // The unique folder name keeps runs from meeting each other, and the finally block deletes
        // the folder even when a check fails.
        string root = Path.Combine(Path.GetTempPath(), "mofurin-story-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "data"));
        try
        {
            // The other data files are copied so that the game can start as usual and only
            // story.csv is absent.
            foreach (var f in new[] { "items.csv", "series.csv", "scenario.csv" })
                File.Copy(Path.Combine(AppContext.BaseDirectory, "data", f), Path.Combine(root, "data", f));
            var host = new GameHost(settings: Save(47), resources: new GameResources(root));
            host.Frames(2);
            var p = Show(host, 0);
            // 47 duplicates would unlock three episodes, but the number of episodes falls back to
            // 1 and caps that, which also leaves no group to the right.
            Assert.Equal(1, p.script.numOfDemo);
            Assert.Equal(1, p.script.demoNo);
            Assert.False(p.RButton.gameObject.activeSelf);
            Assert.Contains(host.log.lines, l => l.Contains("data/story.csv") && l.Contains("episode 1"));
        }
        finally { Directory.Delete(root, true); }
    }
}
