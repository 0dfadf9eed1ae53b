using System;
using System.Collections.Generic;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;
using Xunit;
using static Mofurin.Tests.Play.Play;

namespace Mofurin.Tests.Collection;

/// <summary>The book's pages as the player opens them: which page, its head, its key holders and its buttons.</summary>
public class BookTests
{
    /// <summary>A player past the tutorial on a lock level, owning the characters at these positions of the series.</summary>
    internal static GameHost Player(int lockLevel, params int[] owned)
    {
        var host = Started(PastTheTutorial());
        var core = host.stage.core;
        core.lockLevel = lockLevel;
        Own(core, owned);
        return host;
    }

    internal static void Own(GameControllerScript core, IEnumerable<int> inSeries)
    {
        foreach (int n in inSeries) core.isHaveItem[core.itemDataInSeries[n].itemNo] = 1;
    }

    internal static IEnumerable<int> PageItems(int page) => Enumerable.Range(page * 15, 15);

    /// <summary>Opens the book with the book button's operation and waits for it to slide in.</summary>
    internal static void OpenBook(GameHost host)
    {
        host.stage.director.switchCollectionWindow();
        host.Seconds(0.5f);
        Assert.Equal(0f, host.stage.book.book.position.X);
    }

    internal static List<GameObject> Holders(GameHost host)
    {
        var book = host.stage.book.book;
        var list = new List<GameObject>();
        for (int i = 0; i < book.childCount; i++)
            if (!book.GetChild(i).isDestroyed && book.GetChild(i).name == "KeyHolder(Clone)") list.Add(book.GetChild(i));
        return list;
    }

    internal static GameObject Back(GameObject holder) => holder.Find("chainBase/KeyHolderBack");
    internal static GameObject Padlock(GameObject holder) => holder.Find("chainBase/KeyHolderBack/lock");
    static SpriteRenderer Picture(GameObject holder) => Back(holder).Find("KeyHolderPic").GetComponent<SpriteRenderer>();
    static SpriteRenderer Backing(GameObject holder) => Back(holder).Find("KeyHolderPic/KeyHolderBase").GetComponent<SpriteRenderer>();
    static bool Tappable(GameObject holder) => Back(holder).GetComponent<SphereCollider>().enabled;

    [Theory]
    [InlineData(0, 0, "1", "もふりん")]
    [InlineData(3, 3, "4", "もふりん４")]
    [InlineData(9, 9, "10", "もふりん10")]
    [InlineData(11, 11, "12", "もふりん12")]
    [InlineData(14, 11, "12", "もふりん12")]   // a level past the book's last opens its last page
    public void The_first_opening_shows_the_lock_levels_page_unlocked(int lockLevel, int page, string number, string title)
    {
        var host = Player(lockLevel);
        var book = host.stage.collectWindow;
        OpenBook(host);
        Assert.Equal(page, book.page);
        Assert.Equal(number, book.pageLabel.text);
        Assert.Equal(title, book.titleLabel.text);
        Assert.False(book.lockNumberPanel.activeSelf);
        var holders = Holders(host);
        Assert.Equal(15, holders.Count);
        for (int i = 0; i < 15; i++)
        {
            Assert.Equal(page * 15 + i, Back(holders[i]).GetComponent<KeyHolderback>().itemNoInSeries);
            Assert.Equal("Dots/" + (page * 15 + i + 1).ToString("D3"), Picture(holders[i]).sprite);
            Assert.Equal("Dots/" + (page * 15 + i + 1).ToString("D3") + "_d", Backing(holders[i]).sprite);
            Assert.False(Padlock(holders[i]).activeSelf);
        }
    }

    [Fact]
    public void A_page_opens_where_it_was_left_and_each_key_holder_hangs_from_its_items_place()
    {
        var host = Player(2);
        var core = host.stage.core;
        var book = host.stage.collectWindow;
        OpenBook(host);
        host.Tap(host.stage.book.LButton);
        Assert.Equal(1, book.page);
        host.stage.director.ScrollToGachaScene();
        host.Seconds(0.5f);
        Assert.Empty(Holders(host));
        Assert.False(host.stage.book.book.activeSelf);
        OpenBook(host);
        Assert.Equal(1, book.page);
        var holders = Holders(host);
        for (int i = 0; i < 15; i++)
        {
            var item = core.itemDataInSeries[15 + i];
            Assert.Equal(new Vector3(item.posX, item.posY, 0f), holders[i].localPosition);
            Assert.Equal(new Vector3(0.068f, 0.068f, 0f), holders[i].localScale);
            Assert.Equal("Image/pinOrange", holders[i].GetComponent<SpriteRenderer>().sprite);
            Assert.Same(host.stage.book.body, holders[i].Find("chainBase").GetComponent<HingeJoint>().connectedBody);
        }
    }

    [Fact]
    public void On_a_locked_page_the_missing_characters_are_padlocked_silhouettes_and_the_panel_counts_the_capsules_needed()
    {
        var host = Player(1, 30, 33, 44);
        var book = host.stage.collectWindow;
        book.setPage(2);
        OpenBook(host);
        Assert.True(book.lockNumberPanel.activeSelf);
        Assert.Equal(host.stage.core.getUnlockExp(2).ToString(), book.counterLabel.text);
        Assert.Equal("35", book.counterLabel.text);
        Assert.Equal("もふりん３", book.titleLabel.text);
        var holders = Holders(host);
        for (int i = 0; i < 15; i++)
        {
            bool owned = i == 0 || i == 3 || i == 14;
            Assert.Equal(!owned, Padlock(holders[i]).activeSelf);
            Assert.Equal(owned, Tappable(holders[i]));
            Assert.Equal(owned ? Color.white : new Color(0f, 0f, 0f, 0.5f), Picture(holders[i]).color);
            Assert.Equal(owned ? Color.white : new Color(0f, 0f, 0f, 0.5f), Backing(holders[i]).color);
        }
        Assert.False(book.medal.activeSelf);
    }

    [Fact]
    public void On_an_unlocked_page_the_missing_characters_are_silhouettes_without_padlocks()
    {
        var host = Player(1, 15, 16);
        OpenBook(host);
        var holders = Holders(host);
        Assert.All(holders, h => Assert.False(Padlock(h).activeSelf));
        Assert.Equal(new[] { true, true }, holders.Take(2).Select(Tappable));
        Assert.All(holders.Skip(2), h => Assert.False(Tappable(h)));
        Assert.All(holders.Skip(2), h => Assert.Equal(new Color(0f, 0f, 0f, 0.5f), Picture(h).color));
        Assert.False(host.stage.collectWindow.lockNumberPanel.activeSelf);
    }

    [Theory]
    [InlineData(15, true)]
    [InlineData(14, false)]
    [InlineData(0, false)]
    public void The_medal_shows_only_on_a_full_page(int owned, bool medal)
    {
        var host = Player(0, PageItems(0).Take(owned).ToArray());
        Own(host.stage.core, PageItems(1));  // the next page full does not count for this one
        OpenBook(host);
        Assert.Equal(medal, host.stage.collectWindow.medal.activeSelf);
    }

    [Fact]
    public void Owned_key_holders_bounce_into_place_one_after_the_other()
    {
        var host = Player(0, 0, 10);
        host.stage.director.switchCollectionWindow();
        host.Frames(1);
        var holders = Holders(host);
        var first = Back(holders[0]);
        var later = Back(holders[10]);
        var missing = Back(holders[5]);
        float peakFirst = 0f, peakLater = 0f;
        int firstUp = -1, laterUp = -1;
        for (int f = 0; f < 40; f++)
        {
            host.Frames(1);
            if (first.localScale.X > 11.05f && firstUp < 0) firstUp = f;
            if (later.localScale.X > 11.05f && laterUp < 0) laterUp = f;
            peakFirst = MathF.Max(peakFirst, first.localScale.X);
            peakLater = MathF.Max(peakLater, later.localScale.X);
            Assert.Equal(11f, missing.localScale.X);
        }
        Assert.True(peakFirst > 12.5f && peakLater > 12.5f, $"peaks {peakFirst}, {peakLater}");
        Assert.InRange(firstUp, 7, 10);                 // 0.3 s
        Assert.InRange(laterUp - firstUp, 8, 10);       // 10 x 0.03 s later
        Assert.Equal(new Vector3(11f, 11f, 0f), first.localScale);
        Assert.Equal(new Vector3(11f, 11f, 0f), later.localScale);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void The_story_button_waits_for_the_fifth_duplicate(int duplicates, bool enabled)
    {
        var host = Player(0);
        host.stage.core.numOfGetSame = duplicates;
        OpenBook(host);
        Assert.Equal(enabled, host.stage.book.BButton.GetComponent<UIButton>().isEnabled);
    }

    public static IEnumerable<object[]> PageButtons()
    {
        // items in the series, page shown: previous button, next button
        yield return new object[] { 30, 0, false, true };
        yield return new object[] { 30, 1, true, false };
        yield return new object[] { 45, 1, true, true };
        yield return new object[] { 45, 2, true, false };
        yield return new object[] { 40, 2, true, false };   // a last page of ten still counts
        yield return new object[] { 180, 0, false, true };
        yield return new object[] { 180, 11, true, false };
    }

    [Theory]
    [MemberData(nameof(PageButtons))]
    public void The_page_buttons_show_where_a_page_lies_before_or_after(int items, int page, bool previous, bool next)
    {
        var host = Player(11);
        host.stage.core.MAX_ITEM = items;
        var book = host.stage.collectWindow;
        book.setPage(page);
        OpenBook(host);
        Assert.Equal(previous, host.stage.book.LButton.activeSelf);
        Assert.Equal(next, host.stage.book.RButton.activeSelf);
        Assert.Equal((page + 1).ToString(), book.pageLabel.text);
    }

    [Fact]
    public void The_next_page_button_turns_to_the_next_page_and_hides_itself_on_the_last()
    {
        var host = Player(0);
        host.stage.core.MAX_ITEM = 30;
        var book = host.stage.collectWindow;
        OpenBook(host);
        var left = host.stage.book.LButton;
        var right = host.stage.book.RButton;
        long from = host.scene.time.frameCount;
        host.Tap(right);
        host.Frames(1);
        var first = Holders(host).Select(h => Back(h).position).ToArray();
        host.Seconds(1f);
        // the new page hangs where the old one did, and nothing knocked it about as it came
        Assert.DoesNotContain("chainSE", SoundsSince(host, from));
        var later = Holders(host).Select(h => Back(h).position).ToArray();
        for (int i = 0; i < 15; i++) Assert.True(Vector3.Distance(first[i], later[i]) < 0.02f, $"key holder {i} moved from {first[i]} to {later[i]}");
        Assert.Equal(1, book.page);
        Assert.Equal("2", book.pageLabel.text);
        Assert.Equal("もふりん２", book.titleLabel.text);
        var holders = Holders(host);
        Assert.Equal(15, holders.Count);   // the first page's are gone
        Assert.Equal(15, Back(holders[0]).GetComponent<KeyHolderback>().itemNoInSeries);
        Assert.True(left.activeSelf);
        Assert.False(right.activeSelf);
        Assert.True(book.lockNumberPanel.activeSelf);   // lock level 0: page 2 is locked
        host.Tap(left);
        host.Frames(1);
        Assert.Equal(0, book.page);
        Assert.False(left.activeSelf);
    }

    [Fact]
    public void Before_demos_and_unlocks_the_page_and_tilt_buttons_stay_in_sight_but_cannot_be_pressed()
    {
        var host = Player(1);
        var book = host.stage.collectWindow;
        OpenBook(host);
        book.hideButtons();
        var buttons = new[] { host.stage.book.LButton, host.stage.book.RButton, book.GButton };
        Assert.All(buttons, b => Assert.True(b.activeInHierarchy));
        Assert.All(buttons, b => Assert.False(b.GetComponent<UIButton>().isEnabled));
        host.Tap(host.stage.book.RButton);
        Assert.Equal(1, book.page);
    }

    [Fact]
    public void The_tilt_button_is_the_books_and_comes_and_goes_with_it()
    {
        var host = Player(0);
        var tilt = host.stage.mobileInput.GButton.gameObject;
        Assert.Same(tilt, host.stage.collectWindow.GButton);
        Assert.False(tilt.activeInHierarchy);
        OpenBook(host);
        Assert.True(tilt.activeInHierarchy);
        host.Tap(tilt);
        host.Frames(1);
        Assert.False(host.stage.core.isGEnable);
        host.stage.director.ScrollToGachaScene();
        host.Seconds(0.5f);
        // parked with the book, the bar lies off the stage wherever it is left on
        Assert.True(!tilt.activeInHierarchy || tilt.position.X < -3.2f - 0.4f, "the tilt button is in sight at " + tilt.position);
        Assert.True(host.stage.book.RButton.position.X < -3.2f - 0.3f, "the next page button is in sight at " + host.stage.book.RButton.position);
    }
}
