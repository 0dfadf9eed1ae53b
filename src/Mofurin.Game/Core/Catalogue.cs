using System;
using System.Globalization;

namespace Mofurin.Game.Core;

/// <summary>A catalogue line that cannot be read: names the table, the line and the column.</summary>
public sealed class CatalogueException : Exception
{
    public readonly string table;
    public readonly int line, column;

    public CatalogueException(string table, int line, int column, string columnName, string cell)
        : base($"{table}: line {line + 1}, column {column + 1} ({columnName}): " +
               (string.IsNullOrWhiteSpace(cell) ? "the number is missing" : $"\"{cell}\" is not a number"))
    {
        this.table = table; this.line = line; this.column = column;
    }

    public CatalogueException(string table, string problem) : base(table + ": " + problem)
    {
        this.table = table; line = -1; column = -1;
    }
}

/// <summary>Reads the three catalogue tables: record 0 empty, record r from line r; the header line is never read.</summary>
public static class Catalogue
{
    /// <summary>
    /// Turns a table text into its records. Blank lines at the end (such as the line break after the last record)
    /// make no records, so a table's length is its last record + 1; a blank line between records stays an empty
    /// record so that line r still holds record r; any other line with a missing or non-numeric number stops the loading.
    /// </summary>
    static T[] Load<T>(string table, string text, int columns, string[] names, Action<Cells, T[], int> fill)
    {
        string[,] grid = CsvGrid.Parse(text);
        int n = CsvGrid.LineCount(text);
        while (n > 1 && IsBlankRow(grid, n - 1)) n--;
        var records = new T[n];
        for (int r = 1; r < n; r++)
        {
            if (IsBlankRow(grid, r)) continue;
            fill(new Cells(table, grid, r, names), records, r);
        }
        return records;
    }

    static bool IsBlankRow(string[,] grid, int r)
    {
        for (int c = 0; c < grid.GetLength(0); c++)
        {
            string cell = grid[c, r];
            if (cell != null && cell.Trim().Length > 0) return false;
        }
        return true;
    }

    /// <summary>Typed access to the cells of one row.</summary>
    public readonly struct Cells
    {
        readonly string table;
        readonly string[,] grid;
        readonly int row;
        readonly string[] names;

        public Cells(string table, string[,] grid, int row, string[] names) { this.table = table; this.grid = grid; this.row = row; this.names = names; }

        string Cell(int c) => c < grid.GetLength(0) ? grid[c, row] : null;

        public string Str(int c) => Cell(c);

        public int Int(int c)
        {
            string s = Cell(c);
            if (s != null && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
            throw new CatalogueException(table, row, c, names[c], s);
        }

        public float Float(int c)
        {
            string s = Cell(c);
            if (s != null && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v)) return v;
            throw new CatalogueException(table, row, c, names[c], s);
        }
    }

    static readonly string[] ItemColumns = { "itemNo", "seriesNo", "picFileName", "itemName", "itemDescription", "rarelyty", "posX", "posY", "gapX", "gapY", "prevItemNo", "nextItemNo", "shareRate" };
    static readonly string[] SeriesColumns = { "seriesNo", "seriesNameJ", "seriesNameE", "DirectoryName", "machieFileName", "miniMachieFileName", "titleFileName", "backPicFileName" };
    static readonly string[] ScenarioColumns = { "scenarioNo", "scenarioDate", "scenarioText", "numOfFonts" };

    public static ItemData[] LoadItems(string text, string table = "items.csv") =>
        Load<ItemData>(table, text, 13, ItemColumns, static (c, recs, r) => recs[r] = new ItemData
        {
            itemNo = c.Int(0),
            seriesNo = c.Int(1),
            picFileName = c.Str(2),
            itemName = c.Str(3),
            itemDescription = c.Str(4),
            rarelyty = c.Str(5),
            posX = c.Float(6),
            posY = c.Float(7),
            gapX = c.Float(8),
            gapY = c.Float(9),
            prevItemNo = c.Int(10),
            nextItemNo = c.Int(11),
            shareRate = c.Int(12),
        });

    public static SeriesData[] LoadSeries(string text, string table = "series.csv") =>
        Load<SeriesData>(table, text, 8, SeriesColumns, static (c, recs, r) => recs[r] = new SeriesData
        {
            seriesNo = c.Int(0),
            seriesNameJ = c.Str(1),
            seriesNameE = c.Str(2),
            DirectoryName = c.Str(3),
            machieFileName = c.Str(4),
            miniMachieFileName = c.Str(5),
            titleFileName = c.Str(6),
            backPicFileName = c.Str(7),
        });

    public static ScenarioData[] LoadScenario(string text, string table = "scenario.csv") =>
        Load<ScenarioData>(table, text, 4, ScenarioColumns, static (c, recs, r) => recs[r] = new ScenarioData
        {
            scenarioNo = c.Int(0),
            scenarioDate = c.Str(1),
            scenarioText = c.Str(2),
            numOfFonts = c.Int(3),
        });
}
