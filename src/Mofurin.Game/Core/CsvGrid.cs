using System;
using System.Text.RegularExpressions;

namespace Mofurin.Game.Core;

/// <summary>
/// The catalogue's CSV dialect: lines split at LF only (CR stays in the line), fields taken by one
/// pattern left to right, doubled quotes made single in the cells.
/// </summary>
public static partial class CsvGrid
{
    // generated at build time, so reading the catalogue at start costs no pattern compilation
    [GeneratedRegex("(((?<x>(?=[,\\r\\n]+))|\"(?<x>([^\"]|\"\")+)\"|(?<x>[^,\\r\\n]+)),?)",
        RegexOptions.ExplicitCapture | RegexOptions.CultureInvariant)]
    private static partial Regex FieldPattern();

    static readonly Regex Field = FieldPattern();

    /// <summary>The fields of one line, doubled quotes still doubled.</summary>
    public static string[] SplitLine(string line)
    {
        var matches = Field.Matches(line);
        var fields = new string[matches.Count];
        for (int i = 0; i < matches.Count; i++) fields[i] = matches[i].Groups["x"].Value;
        return fields;
    }

    /// <summary>
    /// The grid of a table text: (most fields on a line + 1) columns by (lines + 1) rows, indexed [column, row];
    /// cells no field fills are null.
    /// </summary>
    public static string[,] Parse(string text)
    {
        string[] lines = text.Split('\n');
        var split = new string[lines.Length][];
        int width = 0;
        for (int i = 0; i < lines.Length; i++)
        {
            split[i] = SplitLine(lines[i]);
            width = Math.Max(width, split[i].Length);
        }
        var grid = new string[width + 1, lines.Length + 1];
        for (int r = 0; r < lines.Length; r++)
            for (int c = 0; c < split[r].Length; c++)
                grid[c, r] = split[r][c].Replace("\"\"", "\"");
        return grid;
    }

    /// <summary>The number of lines of a table text (header included): the number of records of its table.</summary>
    public static int LineCount(string text)
    {
        int n = 1;
        for (int i = 0; i < text.Length; i++) if (text[i] == '\n') n++;
        return n;
    }
}
