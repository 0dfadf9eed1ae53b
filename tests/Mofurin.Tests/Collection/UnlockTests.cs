using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Game;
using Mofurin.Game.Collection;
using Mofurin.Game.Stage;
using Xunit;
using static Mofurin.Tests.Collection.BookTests;

namespace Mofurin.Tests.Collection;

/// <summary>A page's unlock: the fanfare, the padlocks opening on their timetable with a click and a burst, the lock panel.</summary>
public class UnlockTests
{
    /// <summary>What an unlock did, frame by frame from the call (0 is the frame it was called after).</summary>
    sealed class Timeline
    {
        public readonly List<int> clicks = new List<int>(), bursts = new List<int>(), fanfares = new List<int>();
        public bool panelRightAfter;
    }

    /// <summary>The book open on page 1 (locked at level 0) with the characters at these page positions owned.</summary>
    static GameHost LockedPage(params int[] ownedOnPage)
    {
        var host = Player(0, ownedOnPage.Select(i => 15 + i).ToArray());
        host.stage.collectWindow.setPage(1);
        OpenBook(host);
        return host;
    }

    static Timeline Unlock(GameHost host, bool isNormal, float seconds = 4f)
    {
        var t = new Timeline();
        long start = host.scene.time.frameCount;
        int seen = Bursts(host);
        host.stage.collectWindow.unlockDemo(isNormal);
        t.panelRightAfter = host.stage.collectWindow.lockNumberPanel.activeSelf;
        for (int f = 0; f <= seconds * 30; f++)
        {
            if (f > 0) host.Frames(1);
            int now = Bursts(host);
            for (int k = seen; k < now; k++) t.bursts.Add(f);
            seen = now;
        }
        foreach (var e in host.scene.audio.history.Where(e => e.frame >= start))
        {
            if (e.clip == "unlockSE") t.clicks.Add((int)(e.frame - start));
            if (e.clip == "trumpetSE") t.fanfares.Add((int)(e.frame - start));
        }
        return t;
    }

    /// <summary>Bursts on the stage; within 4 s of an unlock none has gone yet (each lives 2.5 s and its sparkles' lives).</summary>
    static int Bursts(GameHost host) => host.scene.Roots.Count(r => !r.isDestroyed && r.name == "unlockParticle(Clone)");

    [Fact]
    public void With_padlocks_on_key_holders_2_and_7_only_the_clicks_and_bursts_come_at_1_7_and_2_2_seconds()
    {
        var host = LockedPage(0, 1, 3, 4, 5, 6, 8, 9, 10, 11, 12, 13, 14);
        var holders = Holders(host);
        var t = Unlock(host, true);
        Assert.Equal(new[] { 0 }, t.fanfares);
        Assert.Equal(2, t.clicks.Count);
        Assert.InRange(t.clicks[0], 50, 52);   // 1.7 s
        Assert.InRange(t.clicks[1], 65, 67);   // 2.2 s
        Assert.Equal(t.clicks, t.bursts);      // each burst in the frame of its click
        var book = host.stage.collectWindow;
        for (int i = 0; i < 15; i++) Assert.Same(Padlock(holders[i]), book.lockPic[i]);
        foreach (int i in new[] { 2, 7 })
        {
            var padlock = Padlock(holders[i]);
            Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0f), padlock.GetComponent<SpriteRenderer>().color);
            Assert.Equal(new Vector3(0.3f, 0.3f, 1f), padlock.localScale);
        }
    }

    [Fact]
    public void Every_padlock_of_a_page_opens_in_its_turn_at_1_5_plus_a_tenth_of_a_second_a_key_holder()
    {
        var host = LockedPage();
        var holders = Holders(host);
        var padlocks = holders.Select(Padlock).ToArray();
        var t = Unlock(host, true);
        Assert.Equal(15, t.clicks.Count);
        for (int i = 0; i < 15; i++)
        {
            int due = (int)System.MathF.Round((1.5f + 0.1f * i) * 30f);
            Assert.InRange(t.clicks[i], due - 1, due + 1);
            Assert.Equal(t.clicks[i], t.bursts[i]);
        }
        Assert.All(padlocks, p => Assert.Equal(0f, p.GetComponent<SpriteRenderer>().color.a));
    }

    [Fact]
    public void A_padlock_fades_from_its_click_and_is_gone_three_tenths_of_a_second_later()
    {
        var host = LockedPage();
        var padlock = Padlock(Holders(host)[0]);
        var sprite = padlock.GetComponent<SpriteRenderer>();
        host.stage.collectWindow.unlockDemo(true);
        var alpha = new List<float>();
        var scale = new List<float>();
        for (int f = 1; f <= 60; f++)
        {
            host.Frames(1);
            alpha.Add(sprite.color.a);
            scale.Add(padlock.localScale.X);
        }
        int opening = alpha.FindIndex(a => a < 1f);
        Assert.InRange(opening + 1, 45, 47);              // the first frame after the one at 1.5 s
        Assert.All(alpha.Take(opening), a => Assert.Equal(1f, a));
        Assert.Equal(0f, alpha[opening + 8]);              // 0.3 s after it began
        Assert.True(scale[opening + 2] < 0.5f, "the padlock has shrunk to " + scale[opening + 2]);
    }

    [Fact]
    public void Reached_by_the_capsule_count_the_panel_counter_swells_and_the_panel_fades_out_between_2_and_3_5_seconds()
    {
        var host = LockedPage(0);
        var book = host.stage.collectWindow;
        var counter = book.counterLabel.gameObject;
        Assert.Equal(new Vector3(0.5f, 0.6f, 1f), counter.localScale);
        book.unlockDemo(true);
        host.Seconds(1.8f);
        Assert.True(book.lockNumberPanel.activeSelf);
        Assert.True(counter.localScale.X > 1.45f, "the counter swelled to " + counter.localScale);
        Assert.Equal(1f, book.keyIocn.color.a);
        host.Seconds(1f);   // 2.8 s: half faded
        Assert.InRange(book.counterLabel.color.a, 0.35f, 0.65f);
        Assert.Equal(book.counterLabel.color, book.keyIocn.color);
        Assert.Equal(book.counterLabel.color, book.caupseleIcon.color);
        host.Seconds(1f);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), book.counterLabel.color);
        // the page built again shows its panel as it was
        book.prevPage();
        book.nextPage();
        Assert.Equal(Color.white, book.counterLabel.color);
        Assert.Equal(new Vector3(0.5f, 0.6f, 1f), counter.localScale);
    }

    [Fact]
    public void Reached_otherwise_the_panel_goes_at_once_and_the_padlocks_still_open_on_their_timetable()
    {
        var host = LockedPage(1);
        var book = host.stage.collectWindow;
        Assert.True(book.lockNumberPanel.activeSelf);
        var t = Unlock(host, false);
        Assert.False(t.panelRightAfter);
        Assert.False(book.lockNumberPanel.activeSelf);
        Assert.Equal(new[] { 0 }, t.fanfares);
        Assert.Equal(14, t.clicks.Count);
        Assert.InRange(t.clicks[0], 44, 46);   // key holder 0 at 1.5 s
        Assert.InRange(t.clicks[1], 50, 52);   // key holder 2 at 1.7 s: key holder 1, owned, keeps its place
    }

    [Fact]
    public void A_page_without_padlocks_plays_only_the_fanfare_and_the_panel()
    {
        var host = LockedPage(Enumerable.Range(0, 15).ToArray());
        var t = Unlock(host, true);
        Assert.Equal(new[] { 0 }, t.fanfares);
        Assert.Empty(t.clicks);
        Assert.Empty(t.bursts);
        Assert.Equal(0f, host.stage.collectWindow.counterLabel.color.a);
    }

    [Fact]
    public void A_burst_shows_over_the_interface_where_its_padlock_was_and_goes_once_its_sparkles_have_died()
    {
        var host = LockedPage(Enumerable.Range(1, 14).ToArray());
        var padlock = Padlock(Holders(host)[0]);
        host.stage.collectWindow.unlockDemo(true);
        host.Seconds(1.55f);
        var burst = host.scene.Roots.Single(r => r.name == "unlockParticle(Clone)");
        Assert.Equal(padlock.position.X, burst.position.X, 2);
        Assert.Equal(padlock.position.Y, burst.position.Y, 2);
        Assert.Equal("GUI", burst.GetComponent<ParticleSystemRenderer>().sortingLayerName);
        Assert.Equal("GUI", burst.GetChild(0).GetComponent<ParticleSystemRenderer>().sortingLayerName);
        Assert.True(burst.GetChild(0).activeSelf);
        var sparkles = burst.GetComponent<ParticleSystem>();
        host.Seconds(2.3f);   // 2.4 s after it was shown
        Assert.True(sparkles.isEmitting);
        host.Seconds(0.3f);
        Assert.False(sparkles.isEmitting);
        host.Seconds(1.5f);
        Assert.True(burst.isDestroyed);
    }

    // The mend: an unlock that starts while the book still slides out builds the page it unlocks. The director
    // turns to the book as it does when the event starts: the page, the scene, the book shown.
    static void StartUnlock(GameHost host, int page)
    {
        host.stage.collectWindow.setPage(page);
        host.stage.director.scene = MainCameraScript.SCENE_NAME.COLLECTION;
        host.stage.book.book.SetActive(true);
        host.stage.book.collectWindowBtns.SetActive(true);
    }

    [Fact]
    public void An_unlock_that_starts_while_the_book_slides_out_opens_the_padlocks_of_the_unlocked_page()
    {
        var host = Player(0, 0, 1, 2);
        OpenBook(host);                               // page 1, unlocked, no padlocks
        host.stage.director.ScrollToGachaScene();
        host.Frames(2);
        float x = host.stage.book.book.position.X;
        Assert.True(x > -7f && x < 0f, "the book is not sliding out: " + x);
        StartUnlock(host, 1);
        host.Frames(1);
        host.Seconds(0.5f);
        var book = host.stage.collectWindow;
        var holders = Holders(host);
        Assert.Equal(Enumerable.Range(15, 15), holders.Select(h => Back(h).GetComponent<KeyHolderback>().itemNoInSeries));
        Assert.Equal("もふりん２", book.titleLabel.text);
        Assert.Equal("2", book.pageLabel.text);
        Assert.True(book.lockNumberPanel.activeSelf);
        Assert.All(holders, h => Assert.True(Padlock(h).activeSelf));
        var t = Unlock(host, true);
        Assert.Equal(15, t.clicks.Count);
    }

    [Fact]
    public void An_unlock_that_starts_with_the_book_parked_builds_its_page_once_as_the_book_slides_in()
    {
        var host = Player(0, 0, 1, 2);
        OpenBook(host);
        host.stage.director.ScrollToGachaScene();
        host.Seconds(0.5f);
        Assert.False(host.stage.collectWindow.isPageBuilt);
        StartUnlock(host, 1);
        host.Seconds(0.5f);
        var holders = Holders(host);
        Assert.Equal(15, holders.Count);
        Assert.Equal(15, Back(holders[0]).GetComponent<KeyHolderback>().itemNoInSeries);
        Assert.All(holders, h => Assert.True(Padlock(h).activeSelf));
    }
    // a play opens the capsule at position 2 of the fixed start (the third capsule) and the item window is put away;
    // the unlock that follows counts as reached by capsules from exactly the level's count on
    [Theory]
    [InlineData(3, false, true)]     // the third capsule is the level's count
    [InlineData(2, false, true)]     // the count was passed before this capsule
    [InlineData(15, true, false)]    // the page's last missing character, twelve capsules short of the count
    public void An_unlock_reached_by_the_capsule_count_keeps_its_panel_from_exactly_that_count(int levelCount, bool ownRestOfPage, bool byCount)
    {
        var host = Player(0, ownRestOfPage ? PageItems(0).Where(i => i != 2).ToArray() : new int[0]);
        var core = host.stage.core;
        core.numOfUnlockExp[1] = levelCount;
        core.numOfGetCapsule = 2;
        Mofurin.Tests.Play.Play.PayAndEject(host);
        core.openEjectCapsule();
        host.Seconds(3.2f);
        host.Tap(core.itemWindow);
        for (int f = 0; f < 5 * 30 && host.stage.director.scene != MainCameraScript.SCENE_NAME.COLLECTION; f++) host.Frames(1);
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, host.stage.director.scene);
        var book = host.stage.collectWindow;
        var director = host.stage.director;
        Assert.Equal(1, book.page);   // the page being unlocked
        host.Seconds(1.5f);   // the padlocks start at 0.6 s
        Assert.Equal(byCount, book.lockNumberPanel.activeSelf);
        Assert.Equal(byCount, book.counterLabel.gameObject.localScale.X > 1f);
        Assert.True(director.isInterstitialADShowing, "nothing else starts during the unlock");
        // the book's page and back buttons cannot be pressed while the page unlocks
        Assert.All(new[] { book.LButton, book.RButton, book.GButton }, b => Assert.False(b.GetComponent<Mofurin.Engine.UI.UIButton>().isEnabled));
        host.Seconds(3f);     // 4 s: the message names the page
        Assert.Equal(Mofurin.Game.Collection.MesWindow.UnlockMessage(book.getpageTitle(1)), core.mesWindow.messageLabel.text);
        host.Seconds(5f);
        // back at the machine, its capsules shown, the level raised and saved
        Assert.Equal(MainCameraScript.SCENE_NAME.CRANE, director.scene);
        Assert.False(director.isInterstitialADShowing);
        Assert.True(core.capsulesArea.activeInHierarchy);
        Assert.Equal(1, core.lockLevel);
        Assert.Equal(1, host.settings.GetInt("LOCKLEVEL"));
    }
}
