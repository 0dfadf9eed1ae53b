/*
 * Pins the CSV dialect at two levels: CsvGrid.SplitLine and CsvGrid.Parse on raw text, then
 * Catalogue.LoadItems and LoadSeries, which turn such text into typed records. Record 0 stands in
 * the header's place and stays empty, so the first data line is record 1. A broken cell surfaces
 * as a CatalogueException whose message carries the file, line, column and column name.
 */
using Mofurin.Game.Core;
using Xunit;

namespace Mofurin.Tests.Core;

public class CsvDialectTests
{
    /// <summary>
    /// Some rows look odd but are the rule: a trailing comma adds no empty field, while a trailing
    /// carriage return does; text after a closing quote starts a new field; doubled quotes stay
    /// doubled at this level.
    /// </summary>
    public static TheoryData<string, string[]> Lines => new TheoryData<string, string[]>
    {
        { "a,,c", new[] { "a", "", "c" } },
        { ",b", new[] { "", "b" } },
        { "a,b,", new[] { "a", "b" } },
        { "a,b\r", new[] { "a", "b", "" } },
        { "\"x,y\",z", new[] { "x,y", "z" } },
        { "\"say \"\"hi\"\"\",z", new[] { "say \"\"hi\"\"", "z" } },
        { "\"\",z", new[] { "\"\"", "z" } },
        { "\"x\"y,z", new[] { "x", "y", "z" } },
        { " a , b", new[] { " a ", " b" } },
        { "", new string[0] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_line_splits_into_its_fields(string line, string[] fields)
    {
        Assert.Equal(fields, CsvGrid.SplitLine(line));
    }

    [Fact]
    public void Grid_cells_make_doubled_quotes_single_and_leave_unfilled_cells_absent()
    {
        // The grid is indexed [column, row]. Parse turns a doubled quote into one, so the cell
        // written as two quotes ends up as a single quote mark, and the one-field last line leaves
        // its second column null rather than empty.
        var grid = CsvGrid.Parse("h1,h2\n\"say \"\"hi\"\"\",\"\"\nonly");
        Assert.Equal(3, grid.GetLength(0));  // two fields at most, plus one
        Assert.Equal(4, grid.GetLength(1));  // three lines, plus one
        Assert.Equal("say \"hi\"", grid[0, 1]);
        Assert.Equal("\"", grid[1, 1]);
        Assert.Null(grid[1, 2]);
    }

    const string Header = "itemNo,seriesNo,picFileName,itemName,itemDescription,rarelyty,posX,posY,gapX,gapY,prevItemNo,nextItemNo,shareRate";

    [Fact]
    public void Tables_saved_with_CR_LF_line_ends_read_every_column()
    {
        // The spaces around 1.5 must not stop it from parsing, and the comma in the quoted name
        // must not shift the later columns.
        string text = Header + "\r\n1,1,p,\"ねこ,さん\",説明#二行目,SR, 1.5 ,-2.25,0,0,0,2,40\r\n2,1,p,いぬ,d,,0,0,0,0,1,0,0\r\n";
        var items = Catalogue.LoadItems(text);
        Assert.Equal(3, items.Length);
        Assert.Equal("ねこ,さん", items[1].itemName);
        Assert.Equal("SR", items[1].rarelyty);
        Assert.Equal(1.5f, items[1].posX);
        Assert.Equal(-2.25f, items[1].posY);
        Assert.Equal(2, items[1].nextItemNo);
        Assert.Equal(40, items[1].shareRate);
        Assert.Equal("", items[2].rarelyty);
        Assert.Equal(1, items[2].prevItemNo);
        Assert.Equal(0, items[0].itemNo);
        Assert.Null(items[0].itemName);
    }

    [Fact]
    public void A_header_alone_gives_one_empty_record()
    {
        Assert.Single(Catalogue.LoadItems(Header));
        Assert.Single(Catalogue.LoadSeries("seriesNo,a,b,c,d,e,f,g\n"));
    }

    [Theory]
    [InlineData("1,1,p,n,d,R,abc,0,0,0,0,0,0", 2, 7, "posX", "\"abc\" is not a number")]
    [InlineData("1,1,p,n,d,R,0,0,0,0,0,0", 2, 13, "shareRate", "the number is missing")]
    [InlineData("x1,1,p,n,d,R,0,0,0,0,0,0,0", 2, 1, "itemNo", "\"x1\" is not a number")]
    public void A_broken_line_names_the_file_line_and_column(string line, int lineNo, int column, string name, string problem)
    {
        var e = Assert.Throws<CatalogueException>(() => Catalogue.LoadItems(Header + "\n" + line + "\n\n"));
        Assert.Equal($"items.csv: line {lineNo}, column {column} ({name}): {problem}", e.Message);
    }
}
