using System;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;
using Mofurin.Tests.Play;
using Host = Mofurin.Tests.Play.Play;
using Xunit;

namespace Mofurin.Tests.Presentation;

public class ItemWindowTests
{
    static readonly string[] SharePrompts = { "シェアそれは愛！", "友達にシェアしよう！", "ふわふわをシェア", "カワイすぎてシェア", "友だちにも見せる", "もふりんをシェア" };
    static readonly Color Black = new Color(0f, 0f, 0f, 1f), Grey = new Color(0.5f, 0.5f, 0.5f, 1f);
    static readonly Color Red = new Color(0.6f, 0f, 0f, 1f), Purple = new Color(0.6f, 0f, 0.6f, 1f), Green = new Color(0f, 0.6f, 0f, 1f);

    static ItemWindowScript Window(GameHost host) => host.stage.windows.itemWindowScript;
    static int Position(GameControllerScript core, int itemNo) => Array.FindIndex(core.itemDataInSeries, i => i.itemNo == itemNo);

    // What the player reads in the window (and over the stage), in one line per part; a hidden part reads "-".
    static string[] Reading(GameHost host)
    {
        var w = Window(host);
        string Shown(GameObject go, string text) => go.activeInHierarchy ? text : "-";
        return new[]
        {
            w.itemNameLabel.text, w.rareStar.text, w.rareLabel.text, w.itemDescLabel.text,
            Shown(w.newLabel, "new"), Shown(w.numLabel.gameObject, w.numLabel.text), Shown(w.itemNameLabel2.gameObject, w.itemNameLabel2.text),
            Shown(w.shreButton, "share"), Shown(w.bonusMesLabel.gameObject, w.bonusMesLabel.text),
            Shown(w.pagePrevButton, "prev"), Shown(w.pageNextButton, "next"), Shown(w.pageLabel.gameObject, w.pageLabel.text),
            w.itemPic.spriteName, w.itemBase.spriteName, w.itemNameLabel.gradientBottom.ToString(),
        };
    }

    // The prompt over the share button, whichever the draw gives, never says again what the button's own words say.
    [Theory]
    [InlineData(100)]
    [InlineData(0)]
    public void The_share_prompt_and_the_share_buttons_words_are_not_the_same_words(int draw)
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        host.stage.director.switchCollectionWindow();
        host.Seconds(1f);
        var w = Window(host);
        for (int prompt = 0; prompt < SharePrompts.Length; prompt++)
        {
            random.Next(draw);
            if (draw <= host.stage.core.itemDataInSeries[0].shareRate) random.Next(prompt);
            w.isBonusON = false;
            w.SetItemWindow(0);
            Assert.True(w.shreButton.activeSelf);
            Assert.NotEqual(Game.Art.UiPainter.ShareButtonCaption, w.bonusMesLabel.text);
        }
    }

    // Every character's name, fitted to its line, lies clear of the frame's two bottom corner stars (each corner
    // picture carries its star 0.3 of its size in from its outer corner, 0.22 of its size across).
    [Fact]
    public void No_name_however_long_covers_the_frames_corner_stars()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        var problems = new System.Collections.Generic.List<string>();
        for (int position = 0; position < core.itemDataInSeries.Length; position++)
        {
            w.SetItemWindow(position);
            var name = w.itemNameLabel;
            // the line's length in ems, by the window's own fitting rule (a size of 1 fitted into 1 unit is 1 / ems)
            float ems = 1f / ItemWindowScript.Fitted(name.text, 1f, 1f);
            float halfWide = ems * name.fontSize / 2f, halfHigh = name.fontSize / 2f;
            var at = name.gameObject.localPosition;
            foreach (var corner in new[] { w.outline[2], w.outline[3] })
            {
                var c = corner.gameObject.localPosition;
                float size = corner.width, outX = MathF.Sign(c.X), outY = -1f;
                float starX = c.X + outX * (size / 2f - 0.3f * size), starY = c.Y + outY * (size / 2f - 0.3f * size), r = 0.22f * size;
                bool apart = at.X + halfWide <= starX - r || at.X - halfWide >= starX + r || at.Y + halfHigh <= starY - r || at.Y - halfHigh >= starY + r;
                if (!apart) problems.Add(name.text + " covers the star at (" + starX + ", " + starY + ")");
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(10)));
    }

    // The first capsule of a game: もふりん (SR), new. Its second copy: the same capsule with one owned already. Both
    // filled for a capsule just opened, so no share button and an empty prompt. From the book: the same character
    // with the book open. A story page: the third of three collected.
    [Theory]
    [InlineData("new",
        "・もふりん・", "★★", "スーパーレア", "ガチャから うまれた もふもふ。\nげんきが とりえで\nともだちを ふやすのが ゆめ。",
        "new", "-", "-", "-", "", "-", "-", "-", "Dots/006", "Dots/006_d", "purple")]
    [InlineData("duplicate",
        "・もふりん・", "★★", "スーパーレア", "ガチャから うまれた もふもふ。\nげんきが とりえで\nともだちを ふやすのが ゆめ。",
        "-", "（ダブり2個目）\n\n\n                       ", "・もふりん・", "-", "", "-", "-", "-", "Dots/006", "Dots/006_d", "black")]
    [InlineData("book",
        "・もふりん・", "★★", "スーパーレア", "ガチャから うまれた もふもふ。\nげんきが とりえで\nともだちを ふやすのが ゆめ。",
        "-", "-", "-", "share", "シェアする", "-", "-", "-", "Dots/006", "Dots/006_d", "purple")]
    [InlineData("story",
        "・ぷにゅーの にっき 4がつ5にち・", "", "", "ながれぼしに ぶつかった！\nもふもふスターが 12こ\nぜんぶ とびだして しまった。\nぷにゅ……どうしよう。",
        "-", "-", "-", "-", "-", "prev", "-", "3", "Image/alien", "Dots/001_d", "grey")]
    public void The_window_reads_as_the_player_should_see_it(string situation, params string[] expected)
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        var core = host.stage.core;
        switch (situation)
        {
            case "new":
            case "duplicate":
                if (situation == "duplicate") core.isHaveItem[6] = 1;
                Host.PayAndEject(host);
                core.openEjectCapsule();
                host.Seconds(2.1f);
                break;
            case "book":
                host.stage.director.switchCollectionWindow();
                core.isHaveItem[6] = 3;
                random.Next(60);   // the share prompt's roll, above もふりん's rate of 50
                Window(host).isBonusON = false;
                Window(host).SetItemWindow(Position(core, 6));
                break;
            case "story":
                core.numOfGetPage = 3;
                Window(host).SetItemWindow(-1);
                break;
        }
        string colour = expected[^1] switch { "purple" => Purple.ToString(), "black" => Black.ToString(), _ => Grey.ToString() };
        Assert.Equal(expected[..^1].Append(colour).ToArray(), Reading(host));
        Assert.False(Window(host).isBonusON);
    }

    [Fact]
    public void The_duplicate_line_counts_the_copies_owned_before_this_one_and_shows_two_seconds_after_the_opening()
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        var core = host.stage.core;
        var w = Window(host);
        core.numOfGetCapsule = 13;
        for (int i = 0; i < 15; i++) core.isHaveItem[core.itemDataInSeries[i].itemNo] = 1;
        core.isHaveItem[12] = 3;
        Host.PayAndEject(host);
        random.Next(0, Position(core, 12));   // a roll under 20 (a duplicate), then the position drawn
        core.openEjectCapsule();
        Assert.Equal(4, core.isHaveItem[12]);
        Assert.Equal("（ダブり4個目）\n\n\n" + new string(' ', 23), w.numLabel.text);
        Assert.Equal("・ぺたんこもふ・", w.itemNameLabel2.text);
        Assert.Equal(Black, w.itemNameLabel2.gradientBottom);
        Assert.False(w.newLabel.activeSelf);
        host.Frames(59);
        Assert.False(w.numLabel.gameObject.activeSelf);
        Assert.False(w.itemNameLabel2.gameObject.activeSelf);
        host.Frames(2);
        Assert.True(w.numLabel.gameObject.activeSelf);
        Assert.True(w.itemNameLabel2.gameObject.activeSelf);
        Assert.Equal(-5.8f, w.gameObject.localPosition.Y, 2);   // the window itself stays down

        // dismissed, the notice goes; the next character, new, shows the badge and no count
        host.Frames(10);
        host.Tap(core.hazureButton);
        Assert.False(w.numLabel.gameObject.activeSelf);
        Assert.False(w.itemNameLabel2.gameObject.activeSelf);
        host.Seconds(0.6f);
        core.isHaveItem[12] = 0;
        Host.PayAndEject(host);
        random.Next(50);                      // no duplicate: a character whose prerequisite is met
        random.Next(Position(core, 12));
        core.openEjectCapsule();
        Assert.True(w.newLabel.activeSelf);
        host.Seconds(2.5f);
        Assert.False(w.numLabel.gameObject.activeSelf);
    }

    [Fact]
    public void Filled_from_the_book_the_window_shows_neither_the_badge_nor_a_count_whatever_is_owned()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        host.stage.director.switchCollectionWindow();
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, host.stage.director.scene);
        foreach (int owned in new[] { 0, 1, 7 })
        {
            core.isHaveItem[6] = owned;
            w.SetItemWindow(Position(core, 6));
            host.Seconds(2.1f);
            Assert.False(w.newLabel.activeSelf);
            Assert.False(w.numLabel.gameObject.activeSelf);
            Assert.False(w.itemNameLabel2.gameObject.activeSelf);
            Assert.Equal(Purple, w.itemNameLabel.gradientBottom);
        }
    }

    [Theory]
    [InlineData("R", "★", "レア")]
    [InlineData("SR", "★★", "スーパーレア")]
    [InlineData("UR", "★★★", "ウルトラレア")]
    [InlineData("N", "", "")]
    [InlineData("", "", "")]
    [InlineData("ur", "", "")]
    public void The_rarity_gives_the_stars_the_word_and_the_names_gradient(string rarelyty, string stars, string word)
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        host.stage.director.switchCollectionWindow();
        core.itemDataInSeries[3].rarelyty = rarelyty;
        w.SetItemWindow(3);
        var colour = rarelyty switch { "R" => Red, "SR" => Purple, "UR" => Green, _ => Grey };
        Assert.Equal(stars, w.rareStar.text);
        Assert.Equal(word, w.rareLabel.text);
        foreach (var name in new[] { w.itemNameLabel, w.itemNameLabel2 })
        {
            Assert.True(name.applyGradient);
            Assert.Equal(colour, name.gradientBottom);
        }
    }

    [Theory]
    [InlineData("いち#に#さん", "いち\nに\nさん")]
    [InlineData("#まえ##あと#", "\nまえ\n\nあと\n")]
    [InlineData("ひとつだけ", "ひとつだけ")]
    public void Every_hash_of_a_description_or_a_story_text_is_a_line_break(string written, string shown)
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        core.itemDataInSeries[2].itemDescription = written;
        w.SetItemWindow(2);
        Assert.Equal(shown, w.itemDescLabel.text);
        core.scenarioData[1].scenarioText = written;
        core.numOfGetPage = 1;
        w.SetItemWindow(-1);
        Assert.Equal(shown, w.itemDescLabel.text);
    }

    [Theory]
    [InlineData(50, 50, 2, "ふわふわをシェア")]     // the roll at the rate still prompts
    [InlineData(50, 51, -1, "シェアする")]
    [InlineData(0, 0, 5, "もふりんをシェア")]       // a rate of 0 prompts on a roll of 0
    [InlineData(0, 1, -1, "シェアする")]
    [InlineData(100, 100, 3, "カワイすぎてシェア")]
    public void The_share_prompt_comes_from_a_roll_against_the_characters_share_rate(int rate, int roll, int pick, string prompt)
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        var w = Window(host);
        host.stage.core.itemDataInSeries[4].shareRate = rate;
        random.Next(roll);
        if (pick >= 0) random.Next(pick);
        w.SetItemWindow(4);
        Assert.Equal(prompt, w.bonusMesLabel.text);
        Assert.True(w.shreButton.activeSelf);
        Assert.True(w.bonusMesLabel.gameObject.activeSelf);
    }

    [Fact]
    public void The_six_share_prompts_are_each_drawn_by_their_number()
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        var w = Window(host);
        host.stage.core.itemDataInSeries[4].shareRate = 100;
        for (int k = 0; k < 6; k++)
        {
            random.Next(0, k);
            w.SetItemWindow(4);
            Assert.Equal(SharePrompts[k], w.bonusMesLabel.text);
        }
    }

    [Fact]
    public void Filled_with_the_bonus_flag_set_the_window_hides_the_share_button_empties_the_prompt_and_clears_the_flag()
    {
        var random = new ScriptedRandom();
        var host = Host.Started(random: random);
        var w = Window(host);
        host.stage.core.itemDataInSeries[4].shareRate = 100;
        w.isBonusON = true;
        random.Next(0, 1);   // would prompt, were the roll made
        w.SetItemWindow(4);
        Assert.False(w.shreButton.activeSelf);
        Assert.Equal("", w.bonusMesLabel.text);
        Assert.False(w.isBonusON);
        // the roll was not made: the scripted values still wait
        Assert.Equal(0, random.Range(0, 1000));
        Assert.Equal(1, random.Range(0, 1000));
    }

    [Fact]
    public void The_share_button_is_drawn_on_the_window_from_the_book_and_its_press_starts_the_share_and_nothing_else()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        host.stage.director.switchCollectionWindow();
        host.Seconds(1f);
        w.isBonusON = false;
        w.SetItemWindow(Position(core, 6));
        host.stage.getItem.itemWindowOpen(false);
        host.Seconds(1.2f);
        Assert.Equal(-2.75f, w.gameObject.localPosition.Y, 2);
        Assert.True(w.shreButton.activeInHierarchy);
        Assert.True(w.shreButton.GetComponent<UIButton>().isEnabled);
        Assert.Equal("UI/btn_share", w.shreButton.GetComponent<UISprite>().spriteName);
        int coins = core.numOfCoin;
        host.Tap(w.shreButton);
        Assert.Equal(-2.75f, w.gameObject.localPosition.Y, 2);   // the press did not reach the window behind it
        Assert.True(host.stage.share.social.capturering);
        Assert.False(w.shreButton.activeSelf);
        Assert.Equal(coins, core.numOfCoin);
    }

    [Fact]
    public void Parked_below_a_tall_stage_the_windows_buttons_take_no_press()
    {
        var host = Host.Started();
        host.scene.screen.width = 1080;
        host.scene.screen.height = 2400;   // a stage so tall that the parked window's foot is in view
        host.Frames(1);
        var w = Window(host);
        w.SetItemWindow(0);
        var at = host.ScreenOf(w.shreButton);
        Assert.InRange(at.Y, 0f, 2400f);
        host.PressScreen(at);
        host.Frames(1);
        Assert.Null(host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(1);

        // raised, the same button takes the press
        host.stage.getItem.itemWindowOpen(false);
        host.Seconds(1.1f);
        host.Press(w.shreButton);
        host.Frames(1);
        Assert.Equal(w.shreButton, host.scene.input.pressTakenBy);
        host.Release();
    }

    [Theory]
    [InlineData(1, 1, false, false)]
    [InlineData(3, 1, false, true)]
    [InlineData(3, 2, true, true)]
    [InlineData(3, 3, true, false)]
    [InlineData(6, 6, true, false)]
    public void A_story_page_shows_the_page_buttons_that_stay_within_the_pages_collected(int collected, int page, bool prev, bool next)
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        core.numOfGetPage = collected;
        w.SetItemWindow(-1);
        Assert.Equal(collected, w.currentPage);
        while (w.currentPage > page) w.PagePrevDesc();
        Assert.Equal(prev, w.pagePrevButton.activeSelf);
        Assert.Equal(next, w.pageNextButton.activeSelf);
        Assert.Equal(page.ToString(), w.pageLabel.text);
        Assert.Equal("・" + core.scenarioData[page].scenarioDate + "・", w.itemNameLabel.text);
        Assert.All(w.outline, o => Assert.Equal("Image/alien", o.spriteName));
    }

    [Fact]
    public void More_pages_than_the_window_holds_open_on_the_last_and_direct_paging_wraps_around()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        core.numOfGetPage = 9;
        w.SetItemWindow(-1);
        Assert.Equal(GameControllerScript.MAX_PAGE, w.currentPage);
        w.PageNextDesc();
        Assert.Equal(1, w.currentPage);
        Assert.Equal("1", w.pageLabel.text);
        w.PagePrevDesc();
        Assert.Equal(6, w.currentPage);
        Assert.Equal("・" + core.scenarioData[6].scenarioDate + "・", w.itemNameLabel.text);
    }

    [Fact]
    public void The_page_buttons_turn_the_story_pages_when_pressed_on_the_raised_window()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        core.numOfGetPage = 2;
        w.SetItemWindow(-1);
        host.stage.getItem.itemWindowOpen(false);
        host.Seconds(1.1f);
        host.Tap(w.pagePrevButton);
        Assert.Equal(1, w.currentPage);
        Assert.Equal("・" + core.scenarioData[1].scenarioDate + "・", w.itemNameLabel.text);
        Assert.False(w.pagePrevButton.activeSelf);
        host.Tap(w.pageNextButton);
        Assert.Equal(2, w.currentPage);
        Assert.Equal(-2.75f, w.gameObject.localPosition.Y, 2);   // the presses were the buttons', not the window's
    }

    [Fact]
    public void A_character_after_a_story_page_hides_the_page_buttons_and_shows_the_share_button_again()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        core.numOfGetPage = 3;
        w.SetItemWindow(-1);
        w.PagePrevDesc();
        w.SetItemWindow(0);
        Assert.False(w.pagePrevButton.activeSelf);
        Assert.False(w.pageNextButton.activeSelf);
        Assert.False(w.pageLabel.gameObject.activeSelf);
        Assert.True(w.shreButton.activeSelf);
        Assert.True(w.bonusMesLabel.gameObject.activeSelf);
        Assert.Equal(0, w.itemNo);
        Assert.Equal("・しろもふ・", w.itemNameLabel.text);
        Assert.Equal("Dots/001", w.itemPic.spriteName);
    }

    [Fact]
    public void A_long_name_line_shrinks_to_fit_the_window_and_a_short_one_keeps_its_size()
    {
        var host = Host.Started();
        var core = host.stage.core;
        var w = Window(host);
        float size = w.itemNameLabel.fontSize;
        w.SetItemWindow(0);
        Assert.Equal(size, w.itemNameLabel.fontSize);
        core.numOfGetPage = 1;
        core.scenarioData[1].scenarioDate = new string('あ', 30);
        w.SetItemWindow(-1);
        Assert.True(w.itemNameLabel.fontSize * 32 <= w.itemNameLabel.width + 1e-4f);
        w.SetItemWindow(0);
        Assert.Equal(size, w.itemNameLabel.fontSize);
    }
}
