/*
 * Reads the table files from the data directory beside the test assembly and checks them as one
 * connected set. Text loads a file and checks its encoding and line ends; Catalogue or Rows then
 * turns it into records. The item and series tables are loaded once and shared, and nothing here
 * changes them. Many checks look an item up as Items[number], which holds because the shape test
 * demands that number and index agree. Pages are cut from the items of one series in table order,
 * 15 at a time, so moving a line in items.csv can move characters to another page.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.RegularExpressions;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Xunit;

namespace Mofurin.Tests.Data;

/// <summary>
/// The tables shipped in data/, read through the game's own reader, checked for every property the draw, the book,
/// the item window and the story viewer rely on.
/// </summary>
public class ShippedCatalogueTests
{
    const int PerPage = 15;
    const int BookPages = 12;       // the book's titles もふりん … もふりん12, lock levels 0..11
    const int MaxPage = 6;          // story pages the item window pages through
    const int Episodes = 85;

    // A page of the book in its local units, and the room one key holder takes: the pin at the top centre,
    // the chain and the charm hanging below it.
    const float PageLeft = -3.0f, PageRight = 3.0f, PageTop = 3.0f, PageBottom = -3.6f;
    /// <summary>
    /// With these sizes a holder covers posX - 0.5 to posX + 0.5 and posY + 0.1 down to posY - 1.6.
    /// It fits its page when posX lies within -2.5 to 2.5 and posY within -2.0 to 2.9.
    /// </summary>
    const float HolderWidth = 1.0f, HolderAbovePin = 0.1f, HolderBelowPin = 1.6f;

    /// <summary>
    /// The values allowed in the setting column of story.csv; a new setting in the script has to be
    /// added here too.
    /// </summary>
    static readonly string[] Settings = { "room", "machine", "field", "forest", "sea", "sky", "night", "town", "snow", "space" };
    /// <summary>
    /// Matches a single character from any of the four blocks, so a text may mix in Latin letters
    /// or digits and still pass.
    /// </summary>
    static readonly Regex Japanese = new(@"[\p{IsHiragana}\p{IsKatakana}\p{IsCJKUnifiedIdeographs}\p{IsCJKSymbolsandPunctuation}]");

    static string Text(string file)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "data", file);
        Assert.True(File.Exists(path), path + " is not in the output");
        // The bytes are looked at first because File.ReadAllText strips a byte order mark, which
        // would then go unnoticed in the string.
        byte[] bytes = File.ReadAllBytes(path);
        Assert.False(bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF, file + " starts with a BOM");
        string text = File.ReadAllText(path);
        // The tests split this text on the line feed alone, so a carriage return would stay stuck
        // to the last field of each line.
        Assert.DoesNotContain('\r', text);
        return text;
    }

    /// <summary>
    /// Loading waits until a test first asks for the table. If it fails, Lazy keeps the exception
    /// and throws it again for each later test, so one broken line in the file can fail many tests
    /// at once.
    /// </summary>
    static readonly Lazy<ItemData[]> items = new(() => Catalogue.LoadItems(Text("items.csv")));
    static readonly Lazy<SeriesData[]> series = new(() => Catalogue.LoadSeries(Text("series.csv")));
    static ItemData[] Items => items.Value;

    /// <summary>The items of one series in table order, as the game's current-series list holds them.</summary>
    static ItemData[] InSeries(int seriesNo) => Items.Skip(1).Where(i => i.seriesNo == seriesNo).ToArray();

    /// <summary>
    /// Record 0 is skipped because its seriesNo of 0 would otherwise show up as a series of its
    /// own.
    /// </summary>
    static IEnumerable<int> SeriesNumbers => Items.Skip(1).Select(i => i.seriesNo).Distinct();

    /// <summary>Rows of a table read with the CSV dialect, header skipped, blank lines after the last row dropped.</summary>
    static List<string[]> Rows(string file, int columns)
    {
        string text = Text(file);
        string[,] grid = CsvGrid.Parse(text);
        // The loop is bounded by the line count because the grid itself is made one row larger
        // than the number of lines.
        int lines = CsvGrid.LineCount(text);
        var rows = new List<string[]>();
        for (int r = 1; r < lines; r++)
        {
            var row = new string[columns];
            // The grid is indexed [column, row] and may be narrower than the columns asked for,
            // hence the second bound. A cell its line did not fill is null and becomes an empty
            // string.
            for (int c = 0; c < columns && c < grid.GetLength(0); c++) row[c] = grid[c, r] ?? "";
            rows.Add(row);
        }
        while (rows.Count > 0 && rows[^1].All(string.IsNullOrWhiteSpace)) rows.RemoveAt(rows.Count - 1);
        return rows;
    }

    [Fact]
    public void ItemTableHasTheShapeTheDrawIndexesBy()
    {
        string text = Text("items.csv");
        Assert.Equal("itemNo,seriesNo,picFileName,itemName,itemDescription,rarelyty,posX,posY,gapX,gapY,prevItemNo,nextItemNo,shareRate",
            text.Split('\n')[0]);
        // Fields are counted with SplitLine and not by commas, since a quoted field may contain
        // commas. Empty lines, such as the one after the last line feed, are passed over.
        foreach (string line in text.Split('\n').Skip(1).Where(l => l.Length > 0))
            Assert.True(CsvGrid.SplitLine(line).Length == 13, "not 13 fields: " + line);

        Assert.Equal(0, Items[0].itemNo);
        // Item number equals index, which is what lets prevItemNo, nextItemNo and the owned list
        // be used as indexes without a search.
        for (int r = 1; r < Items.Length; r++) Assert.Equal(r, Items[r].itemNo);

        // series 1 first, then each further series in one block, in order of its number
        Assert.All(Items.Skip(1).Take(180), i => Assert.Equal(1, i.seriesNo));
        // Numbers that never fall keep each series in one unbroken block. Starting at 2 leaves out
        // record 0, which has no item to compare with.
        for (int r = 2; r < Items.Length; r++) Assert.True(Items[r].seriesNo >= Items[r - 1].seriesNo, $"item {r} breaks the series order");
    }

    [Fact]
    public void EverySeriesFillsWholePagesAndSeriesOneFillsTheBook()
    {
        // 12 pages of 15 make 180 items, the same 180 the shape test expects at the head of the
        // table.
        Assert.Equal(BookPages * PerPage, InSeries(1).Length);
        foreach (int s in SeriesNumbers)
        {
            Assert.True(InSeries(s).Length % PerPage == 0, $"series {s} has {InSeries(s).Length} items, not whole pages");
            // A series number is also an index into the series table, where record 0 is the empty
            // one, so the valid range runs from 1 to Length - 1.
            Assert.True(s >= 1 && s < series.Value.Length, $"series {s} is not in series.csv");
        }
    }

    [Fact]
    public void SeriesTableHoldsEverySeriesOnItsOwnLine()
    {
        SeriesData[] table = series.Value;
        // The highest series number plus the empty record 0. Together with the row check below
        // this leaves no gap in the numbers and no line for a series beyond the last one that has
        // items.
        Assert.Equal(SeriesNumbers.Max() + 1, table.Length);
        for (int r = 1; r < table.Length; r++)
        {
            Assert.Equal(r, table[r].seriesNo);
            Assert.Matches(Japanese, table[r].seriesNameJ);
            Assert.False(string.IsNullOrWhiteSpace(table[r].seriesNameE));
            Assert.False(string.IsNullOrWhiteSpace(table[r].DirectoryName));
        }
    }

    [Fact]
    public void EveryPageHoldsCharactersWithoutPrerequisite()
    {
        foreach (int s in SeriesNumbers)
        {
            ItemData[] list = InSeries(s);
            for (int p = 0; p * PerPage < list.Length; p++)
            {
                // A prevItemNo of 0 means that the character needs no other one first, so it can
                // be drawn as soon as its page is open.
                int free = list.Skip(p * PerPage).Take(PerPage).Count(i => i.prevItemNo == 0);
                // PerPage / 2 is an integer division, so 7 of the 15 are enough.
                Assert.True(free >= PerPage / 2, $"series {s} page {p + 1} has only {free} characters without prerequisite");
            }
        }
    }

    [Fact]
    public void ChainsAndPrerequisitesPointAtOtherCharactersOfTheSameSeries()
    {
        foreach (ItemData i in Items.Skip(1))
            foreach ((string what, int target) in new[] { ("prevItemNo", i.prevItemNo), ("nextItemNo", i.nextItemNo) })
            {
                // 0 stands for no link in both columns.
                if (target == 0) continue;
                // The range is checked before Items[target] is read below, so a wrong number fails
                // with this message and not with an index error.
                Assert.True(target >= 1 && target < Items.Length, $"{i.itemNo} {what} {target} is no item");
                Assert.NotEqual(i.itemNo, target);
                Assert.True(Items[target].seriesNo == i.seriesNo, $"{i.itemNo} {what} {target} leaves series {i.seriesNo}");
            }
    }

    [Fact]
    public void NoCycleTrapsTheDrawAndEveryPageCanBeCompletedOnceOpen()
    {
        foreach (int s in SeriesNumbers)
        {
            ItemData[] list = InSeries(s);
            // Maps item number to page, counted from 0 within the series: the item at k = 14 is
            // still on page 0, the one at k = 15 is on page 1.
            var pageOf = new Dictionary<int, int>();
            for (int k = 0; k < list.Length; k++) pageOf[list[k].itemNo] = k / PerPage;

            foreach (ItemData start in list)
            {
                // a prerequisite lies on the same page or an earlier one, and the prerequisites end
                var seen = new HashSet<int> { start.itemNo };
                // Follows the prerequisites back until 0. HashSet.Add returns false for a number
                // met before, so a circle fails the assertion instead of looping forever; the
                // start is in the set already, so a way back to it is caught too.
                for (int no = start.prevItemNo; no != 0; no = Items[no].prevItemNo)
                {
                    Assert.True(seen.Add(no), $"series {s}: prerequisites of {start.itemNo} go round in a circle");
                    // A prerequisite on a later page could still be locked while this page is
                    // open, and the page could then not be completed.
                    Assert.True(pageOf[no] <= pageOf[start.itemNo], $"{start.itemNo} needs {no} from a later page");
                }
                seen = new HashSet<int> { start.itemNo };
                // The chain is followed the same way with a fresh set, but without a page check,
                // because a chain gives its target even when that lies beyond the open pages.
                for (int no = start.nextItemNo; no != 0; no = Items[no].nextItemNo)
                    Assert.True(seen.Add(no), $"series {s}: the chain from {start.itemNo} goes round in a circle");
            }
        }
    }

    [Fact]
    public void ChainsTellPairsAndPrerequisitesMatchThem()
    {
        // a character that leads to its friend is the friend's prerequisite, so the friend also comes by the normal draw
        int chains = 0;
        foreach (ItemData i in Items.Skip(1).Where(i => i.nextItemNo != 0))
        {
            // As a character has a single prevItemNo, this also rules out two characters leading
            // to the same friend. The other direction is left free: a prerequisite need not lead
            // on to the character that needs it.
            Assert.Equal(i.itemNo, Items[i.nextItemNo].prevItemNo);
            chains++;
        }
        // An average of two chains per page of series 1, 24 in all, counted over the whole table.
        Assert.True(chains >= BookPages * 2, $"only {chains} chains");
    }

    [Fact]
    public void KeyHoldersHangInsideTheirPageWithoutOverlapping()
    {
        foreach (int s in SeriesNumbers)
        {
            ItemData[] list = InSeries(s);
            for (int p = 0; p * PerPage < list.Length; p++)
            {
                ItemData[] page = list.Skip(p * PerPage).Take(PerPage).ToArray();
                foreach (ItemData i in page)
                {
                    Assert.True(i.posX - HolderWidth / 2 >= PageLeft && i.posX + HolderWidth / 2 <= PageRight, $"{i.itemNo} hangs off the page's side");
                    Assert.True(i.posY + HolderAbovePin <= PageTop && i.posY - HolderBelowPin >= PageBottom, $"{i.itemNo} hangs off the page's top or bottom");
                }
                // b starts after a, so each pair is compared once and no holder is compared with
                // itself.
                for (int a = 0; a < page.Length; a++)
                    for (int b = a + 1; b < page.Length; b++)
                    {
                        bool apartX = Math.Abs(page[a].posX - page[b].posX) >= HolderWidth;
                        bool apartY = Math.Abs(page[a].posY - page[b].posY) >= HolderAbovePin + HolderBelowPin;
                        // Two boxes overlap only if they are close in both directions, so being
                        // 1.0 apart sideways or 1.7 apart in height is enough. Edges that just
                        // touch are allowed.
                        Assert.True(apartX || apartY, $"key holders {page[a].itemNo} and {page[b].itemNo} overlap");
                    }
            }
        }
    }

    [Fact]
    public void RarerCharactersAreFewerAndSpreadOverThePages()
    {
        // Ordered from common to rare, which the comparison of the counts below depends on.
        string[] kinds = { "N", "R", "SR", "UR" };
        Assert.All(Items.Skip(1), i => Assert.Contains(i.rarelyty, kinds));
        foreach (int s in SeriesNumbers)
        {
            ItemData[] list = InSeries(s);
            int[] counts = kinds.Select(k => list.Count(i => i.rarelyty == k)).ToArray();
            // Strictly falling counts, and at least one item of the rarest kind, are asked of each
            // series. Series 1 has exact numbers as well, checked at the end.
            Assert.True(counts[0] > counts[1] && counts[1] > counts[2] && counts[2] > counts[3] && counts[3] > 0,
                $"series {s}: N {counts[0]}, R {counts[1]}, SR {counts[2]}, UR {counts[3]}");
            for (int p = 0; p * PerPage < list.Length; p++)
            {
                ItemData[] page = list.Skip(p * PerPage).Take(PerPage).ToArray();
                Assert.True(page.Count(i => i.rarelyty != "N") >= 3, $"series {s} page {p + 1} holds hardly any rare character");
                Assert.True(page.Count(i => i.rarelyty == "UR") <= 1, $"series {s} page {p + 1} hoards ultra rares");
            }
        }
        // The counts halve from kind to kind and add up to the 180 items of series 1.
        Assert.Equal(new[] { 96, 48, 24, 12 }, kinds.Select(k => InSeries(1).Count(i => i.rarelyty == k)));
    }

    [Fact]
    public void EveryCharacterHasAJapaneseNameADescriptionOfOneToThreeLinesAndAShareRate()
    {
        foreach (ItemData i in Items.Skip(1))
        {
            Assert.Matches(Japanese, i.itemName);
            Assert.Matches(Japanese, i.itemDescription);
            // The # sign is the line break inside a description, so two of them make the three
            // lines allowed.
            int lines = i.itemDescription.Split('#').Length;
            Assert.True(lines >= 1 && lines <= 3, $"{i.itemNo}: {lines} lines");
            Assert.DoesNotContain(i.itemDescription.Split('#'), string.IsNullOrWhiteSpace);
            Assert.InRange(i.shareRate, 0, 100);
        }
        var names = Items.Skip(1).Select(i => i.itemName).ToList();
        // Names are unique across all series. The story test relies on this when it builds a
        // dictionary by name, which would throw on a second entry.
        Assert.Equal(names.Count, names.Distinct().Count());
    }

    [Fact]
    public void StoryPagesOneToSixHaveADateLineAndText()
    {
        ScenarioData[] pages = Catalogue.LoadScenario(Text("scenario.csv"));
        // Six pages plus the empty record 0, so that the page number is the index.
        Assert.Equal(MaxPage + 1, pages.Length);
        for (int p = 1; p <= MaxPage; p++)
        {
            Assert.Equal(p, pages[p].scenarioNo);
            Assert.Matches(Japanese, pages[p].scenarioDate);
            Assert.Matches(Japanese, pages[p].scenarioText);
            Assert.InRange(pages[p].scenarioText.Split('#').Length, 1, 4);
        }
    }

    [Fact]
    public void StoryScriptTellsEightyFiveEpisodesOfFourPanelsWithTheSeriesCharacters()
    {
        Assert.StartsWith("episode,panel,speaker,line,cast,setting,title\n", Text("story.csv"));
        // Rows skips the header, so its column order is checked as raw text just above; the fixed
        // indexes 0 to 6 below depend on that order.
        List<string[]> rows = Rows("story.csv", 7);
        Assert.Equal(Episodes * 4, rows.Count);
        // The script names its speaker but lists its cast by number, so the name has to be turned
        // into an item number to compare the two.
        var byName = InSeries(1).ToDictionary(i => i.itemName, i => i.itemNo);
        var seriesOne = new HashSet<int>(byName.Values);
        var cast = new HashSet<int>();

        for (int k = 0; k < rows.Count; k++)
        {
            string[] row = rows[k];
            string where = $"story row {k + 2}";
            // Episode and panel must run without a gap: k = 5 gives 5 / 4 + 1 = 2 and 5 % 4 + 1 =
            // 2, the second panel of episode 2.
            Assert.Equal((k / 4 + 1).ToString(), row[0]);
            Assert.Equal((k % 4 + 1).ToString(), row[1]);
            Assert.True(Japanese.IsMatch(row[3]), where + ": no line");
            Assert.True(row[3].Split('#').Length <= 3, where + ": more than 3 lines");
            Assert.Contains(row[5], Settings);
            // The title stands on the first panel of an episode only; the other three must leave
            // the cell empty.
            if (k % 4 == 0) Assert.True(Japanese.IsMatch(row[6]), where + ": no title");
            else Assert.Equal("", row[6]);

            // An empty cast is allowed and means nobody is drawn. It is handled apart because
            // splitting an empty string gives one empty part, which int.Parse would refuse.
            int[] drawn = row[4].Length == 0 ? Array.Empty<int>() : row[4].Split('/').Select(int.Parse).ToArray();
            Assert.All(drawn, no => Assert.True(seriesOne.Contains(no), $"{where}: {no} is not a series 1 character"));
            cast.UnionWith(drawn);
            // A panel may have no speaker. If it has one, the name is checked first, so that the
            // lookup by name in the next check finds its key.
            if (row[2].Length > 0)
            {
                Assert.True(byName.ContainsKey(row[2]), $"{where}: speaker {row[2]} is no character");
                Assert.True(drawn.Length > 0 && drawn[0] == byName[row[2]], $"{where}: the speaker is not drawn first");
            }
        }
        // one story across the series: the hero and the visitor run through it, and every character of the series
        // is drawn in it at least once
        int hero = byName["もふりん"], visitor = byName["ぷにゅー"];
        // Counts the episodes in which one of the four panels draws the hero or the visitor, and
        // expects all 85. The cast is split before comparing, so a number is matched whole and not
        // as part of a longer one.
        Assert.Equal(Episodes, Enumerable.Range(0, Episodes).Count(e => rows.Skip(e * 4).Take(4)
            .Any(r => r[4].Split('/').Contains(hero.ToString()) || r[4].Split('/').Contains(visitor.ToString()))));
        // The numbers left over are turned into names, so a failure lists the characters that the
        // story does not draw.
        Assert.Empty(seriesOne.Except(cast).Select(no => Items[no].itemName));
    }

    [Fact]
    public void PrologueHasThreePages()
    {
        Assert.StartsWith("page,text\n", Text("prologue.csv"));
        List<string[]> rows = Rows("prologue.csv", 2);
        // The page numbers are compared as text and in order, so a missing, extra or swapped page
        // fails.
        Assert.Equal(new[] { "1", "2", "3" }, rows.Select(r => r[0]));
        Assert.All(rows, r => Assert.Matches(Japanese, r[1]));
        Assert.All(rows, r => Assert.InRange(r[1].Split('#').Length, 1, 3));
    }

    [Fact]
    public void TuningKeepsWhatTheRulesAssume()
    {
        // One threshold for each lock level from 0 to 11 and one more at the end. That last entry
        // has to stay out of reach, which the check against 9999, the limit of the capsule
        // counter, makes sure of.
        Assert.Equal(BookPages + 1, Tuning.numOfUnlockExp.Length);
        Assert.Equal(0, Tuning.numOfUnlockExp[0]);
        // Strictly rising thresholds mean that each level needs more capsules than the one before,
        // so no level starts at the same count as another.
        for (int n = 1; n < Tuning.numOfUnlockExp.Length; n++) Assert.True(Tuning.numOfUnlockExp[n] > Tuning.numOfUnlockExp[n - 1]);
        Assert.True(Tuning.numOfUnlockExp[BookPages] > 9999, "the capsule count (at most 9999) would ask for a page past the book");
        Assert.True(Tuning.NUM_OF_CAPSULE_MAX > 0);
        Assert.InRange(Tuning.CAPSULE_RESPAWN_TIME, 1, 3599); // the wait label shows minutes and seconds only
        Assert.True(Tuning.REWARD_COIN_SMALL < Tuning.REWARD_COIN_MIDDLE && Tuning.REWARD_COIN_MIDDLE < Tuning.REWARD_COIN_BIG);
        // The largest reward must fit under the coin limit.
        Assert.True(Tuning.REWARD_COIN_BIG <= Tuning.numOfCoinMax);
        string[] ids = { Tuning.Android_BannerID, Tuning.iOS_BannerID, Tuning.Android_RectID, Tuning.iOS_rectID,
                         Tuning.Android_RectID2, Tuning.iOS_rectID2, Tuning.Android_MovieID, Tuning.iOS_MovieID };
        Assert.All(ids, id => Assert.Equal("", id));
    }
}
