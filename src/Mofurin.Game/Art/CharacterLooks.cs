using System;
using System.Collections.Generic;
using System.Globalization;
using Mofurin.Game.Core;

namespace Mofurin.Game.Art;

/// <summary>
/// What a character looks like, in the painter's own words: every value names a part the dot painter draws
/// (its colours, body shape, ears, eyes, mouth, pattern and signature prop).
/// </summary>
public sealed class CharacterLook
{
    public readonly string name, body, accent, shape, ears, eyes, mouth, pattern, prop;

    public CharacterLook(string name, string body, string accent, string shape, string ears, string eyes, string mouth, string pattern, string prop)
    {
        this.name = name ?? ""; this.body = body; this.accent = accent; this.shape = shape; this.ears = ears;
        this.eyes = eyes; this.mouth = mouth; this.pattern = pattern; this.prop = prop;
    }

    /// <summary>The same look with another face, for a comic panel.</summary>
    public CharacterLook WithFace(string eyes, string mouth) => new CharacterLook(name, body, accent, shape, ears, eyes, mouth, pattern, prop);

    /// <summary>
    /// A look put together from the item number alone, for a character no looks table describes (a catalogue made
    /// in code, an unknown number in the comic script): neighbours differ in shape, ears and colour.
    /// </summary>
    public static CharacterLook Composed(int itemNo, int rarityRank)
    {
        int k = Math.Max(0, itemNo - 1);
        var r = new ArtRandom((ulong)itemNo * 7919UL + 17);
        string Pick(string[] list) => list[r.Range(0, list.Length)];
        string[] plainShapes = { "round", "egg", "mochi", "pear", "loaf", "small", "drop", "cloud", "bean" };
        string[] plainEars = { "cat", "bunny", "bear", "mouse", "fox", "tuft", "horns", "antenna", "sprout", "none", "owl" };
        string[] plainEyes = { "dot", "shiny", "big", "happy", "sleepy", "closed", "sparkle" };
        string[] plainMouths = { "cat", "small", "smile", "open", "grin" };
        string[] plainPatterns = { "plain", "belly", "spots", "heart", "hood", "twotone", "star", "cheeks" };
        string[] plainProps = { "none", "bow", "beret", "scarf", "bell", "leaf", "glasses", "note" };
        string body = DotPainter.ColourNames[k % DotPainter.ColourNames.Length];
        string shape = plainShapes[(k / DotPainter.ColourNames.Length + k) % plainShapes.Length];
        string ears = plainEars[(k * 5 + k / 7) % plainEars.Length];
        string accent = Pick(DotPainter.ColourNames);
        string prop = rarityRank >= 3 ? DotPainter.RareOrnaments[k % DotPainter.RareOrnaments.Length] : Pick(plainProps);
        return new CharacterLook("", body, accent, shape, ears, Pick(plainEyes), Pick(plainMouths), Pick(plainPatterns), prop);
    }
}

/// <summary>
/// The looks table (looks.csv beside items.csv): one line a character, keyed by its item number, in the catalogue's
/// CSV dialect. Every cell is checked: a missing or unknown value stops the reading with the file, line and column.
/// </summary>
public static class CharacterLooks
{
    public static readonly string[] Columns = { "itemNo", "name", "body", "accent", "shape", "ears", "eyes", "mouth", "pattern", "prop" };

    /// <summary>The looks by item number.</summary>
    public static Dictionary<int, CharacterLook> Parse(string text, string table = "looks.csv")
    {
        string[,] grid = CsvGrid.Parse(text);
        int rows = CsvGrid.LineCount(text), cols = grid.GetLength(0);
        var looks = new Dictionary<int, CharacterLook>();
        var lineOf = new Dictionary<int, int>();
        for (int r = 1; r < rows; r++)
        {
            if (IsBlank(grid, r, cols)) continue;
            var cells = new Catalogue.Cells(table, grid, r, Columns);
            int no = cells.Int(0);
            if (no <= 0) throw Bad(table, r, 0, $"\"{cells.Str(0)}\" is not an item number");
            if (lineOf.TryGetValue(no, out int first))
                throw Bad(table, r, 0, $"item {no} already has a look on line {first + 1}");
            string Word(int c, string[] known, string what)
            {
                string s = (c < cols ? grid[c, r] : null)?.Trim();
                if (string.IsNullOrEmpty(s)) throw Bad(table, r, c, "the " + what + " is missing");
                if (Array.IndexOf(known, s) < 0)
                    throw Bad(table, r, c, $"\"{s}\" is not a {what} the painter draws (one of: {string.Join(", ", known)})");
                return s;
            }
            string name = (cols > 1 ? grid[1, r] : null)?.Trim();
            if (string.IsNullOrEmpty(name)) throw Bad(table, r, 1, "the name is missing");
            looks[no] = new CharacterLook(name,
                Word(2, DotPainter.ColourNames, "colour"), Word(3, DotPainter.ColourNames, "colour"),
                Word(4, DotPainter.Shapes, "shape"), Word(5, DotPainter.Ears, "kind of ears"),
                Word(6, DotPainter.Eyes, "kind of eyes"), Word(7, DotPainter.Mouths, "mouth"),
                Word(8, DotPainter.Patterns, "pattern"), Word(9, DotPainter.PropNames, "prop"));
            lineOf[no] = r;
            if (cols > Columns.Length && r < grid.GetLength(1) && !string.IsNullOrWhiteSpace(grid[Columns.Length, r]))
                throw Bad(table, r, Columns.Length, $"\"{grid[Columns.Length, r]}\" is one cell too many");
        }
        return looks;
    }

    /// <summary>
    /// Checks the looks against the characters: each character has one, each look belongs to a character and carries its
    /// name (so a line moved to the wrong number is caught), and no two rarest characters wear the same ornament.
    /// </summary>
    public static void Check(IReadOnlyDictionary<int, CharacterLook> looks, IEnumerable<ArtItem> items, string table = "looks.csv")
    {
        var known = new Dictionary<int, ArtItem>();
        foreach (var it in items) known[it.itemNo] = it;
        var ornamentOf = new Dictionary<string, int>();
        foreach (var it in known.Values)
        {
            if (!looks.TryGetValue(it.itemNo, out var look))
                throw new CatalogueException(table, $"item {it.itemNo} ({it.itemName}) has no look");
            if (look.name != it.itemName)
                throw new CatalogueException(table, $"item {it.itemNo}: the look is written for \"{look.name}\", but the character is \"{it.itemName}\"");
            if (it.RarityRank >= 3)
            {
                if (look.prop == "none") throw new CatalogueException(table, $"item {it.itemNo} ({it.itemName}) is \"UR\" and wears no ornament");
                if (ornamentOf.TryGetValue(look.prop, out int other))
                    throw new CatalogueException(table, $"items {other} and {it.itemNo} are both \"UR\" and wear the same \"{look.prop}\"");
                ornamentOf[look.prop] = it.itemNo;
            }
        }
        foreach (var no in looks.Keys)
            if (!known.ContainsKey(no)) throw new CatalogueException(table, $"a look is written for item {no}, which the character table does not have");
    }

    static CatalogueException Bad(string table, int row, int column, string problem) =>
        new CatalogueException(table, $"line {row + 1}, column {column + 1} ({(column < Columns.Length ? Columns[column] : "past the last column")}): {problem}");

    static bool IsBlank(string[,] grid, int r, int cols)
    {
        if (r >= grid.GetLength(1)) return true;
        for (int c = 0; c < cols; c++) if (!string.IsNullOrWhiteSpace(grid[c, r])) return false;
        return true;
    }
}
