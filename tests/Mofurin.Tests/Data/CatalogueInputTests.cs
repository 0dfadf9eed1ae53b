using Mofurin.Game.Core;
using Xunit;

namespace Mofurin.Tests.Data;

/// <summary>What the catalogue reader does with a table that is not as shipped.</summary>
public class CatalogueInputTests
{
    const string ItemHeader = "itemNo,seriesNo,picFileName,itemName,itemDescription,rarelyty,posX,posY,gapX,gapY,prevItemNo,nextItemNo,shareRate";
    const string Good = "1,1,dot001,しろもふ,ふわふわ,N,-2.30,2.30,0.00,0.00,0,0,10";

    /// <summary>
    /// The column is counted from 1 and is the first one that cannot be read: the line cut after 7
    /// fields fails at column 8. An integer column refuses 1.5 rather than cutting it to 1.
    /// </summary>
    [Theory]
    [InlineData("2,1,dot002,くろもふ,よる,N,-1.15", 3, 8, "posY", "missing")]                          // line cut short
    [InlineData("x2,1,dot002,くろもふ,よる,N,-1.15,2.05,0,0,0,0,10", 3, 1, "itemNo", "\"x2\"")]        // not a number
    [InlineData("2,1,dot002,くろもふ,よる,N,-1.15,2.05,0,0,,0,10", 3, 11, "prevItemNo", "missing")]     // empty cell
    [InlineData("2,1,dot002,くろもふ,よる,N,左,2.05,0,0,0,0,10", 3, 7, "posX", "\"左\"")]              // float column
    [InlineData("2,1,dot002,くろもふ,よる,N,-1.15,2.05,0,0,0,0,1.5", 3, 13, "shareRate", "\"1.5\"")]   // a fraction in an integer column
    public void ABrokenItemLineNamesTheFileTheLineAndTheColumn(string line, int fileLine, int column, string name, string problem)
    {
        var e = Assert.Throws<CatalogueException>(() => Catalogue.LoadItems(ItemHeader + "\n" + Good + "\n" + line + "\n", "items.csv"));
        Assert.StartsWith($"items.csv: line {fileLine}, column {column} ({name}): ", e.Message);
        Assert.Contains(problem, e.Message);
        Assert.Equal("items.csv", e.table);
    }

    [Fact]
    public void BrokenSeriesAndStoryPageLinesAreNamedToo()
    {
        // The table has only two of its columns, but reading stops at the first cell, so the error
        // is about column 1 and not about the absent columns.
        var s = Assert.Throws<CatalogueException>(() => Catalogue.LoadSeries("seriesNo,seriesNameJ\none,もふりん\n", "series.csv"));
        Assert.StartsWith("series.csv: line 2, column 1 (seriesNo): ", s.Message);
        var p = Assert.Throws<CatalogueException>(() => Catalogue.LoadScenario("scenarioNo,scenarioDate,scenarioText,numOfFonts\n1,4がつ1にち,にっき\n", "scenario.csv"));
        Assert.StartsWith("scenario.csv: line 2, column 4 (numOfFonts): the number is missing", p.Message);
    }

    /// <summary>
    /// Blank lines at the end are dropped, even one made of spaces, so they neither add empty
    /// records nor raise an error for a missing number.
    /// </summary>
    [Theory]
    [InlineData("\n")]          // the usual line break after the last record
    [InlineData("\n\n\n")]      // several
    [InlineData("\n  \n")]      // one with spaces
    public void BlankLinesAfterTheLastRecordMakeNoRecords(string tail)
    {
        ItemData[] items = Catalogue.LoadItems(ItemHeader + "\n" + Good + tail);
        Assert.Equal(2, items.Length);
        Assert.Equal("しろもふ", items[1].itemName);
    }

    [Fact]
    public void CrLfLineEndsReadTheSameRecords()
    {
        ItemData[] items = Catalogue.LoadItems(ItemHeader + "\r\n" + Good + "\r\n");
        Assert.Equal(2, items.Length);
        // shareRate is the last column, where the carriage return sits right behind the number; it
        // must not make 10 unreadable.
        Assert.Equal(10, items[1].shareRate);
        Assert.Equal(-2.3f, items[1].posX);
    }

    [Fact]
    public void ABlankLineBetweenRecordsKeepsLineNumbersAsRecordNumbers()
    {
        ItemData[] items = Catalogue.LoadItems(ItemHeader + "\n" + Good + "\n\n" + "3,1,dot003,みけもふ,みけ,N,0,2.30,0,0,0,0,10\n");
        Assert.Equal(4, items.Length);
        Assert.Equal(0, items[2].itemNo);
        Assert.Equal(3, items[3].itemNo);
    }

    [Fact]
    public void AHeaderAloneIsATableOfOneEmptyRecord()
    {
        Assert.Single(Catalogue.LoadItems(ItemHeader));
        Assert.Single(Catalogue.LoadItems(ItemHeader + "\n"));
    }
}
