using System;
using System.Collections.Generic;
using System.IO;
using Mofurin.Game.Core;

namespace Mofurin.Game.Art;

/// <summary>One character as the art needs it: its number, rarity, name and look (null: composed from its number).</summary>
public readonly struct ArtItem
{
    public readonly int itemNo;
    public readonly string rarelyty;
    public readonly string itemName;
    public readonly CharacterLook look;

    public ArtItem(int itemNo, string rarelyty, string itemName, CharacterLook look = null)
    {
        this.itemNo = itemNo; this.rarelyty = rarelyty ?? ""; this.itemName = itemName ?? ""; this.look = look;
    }

    public ArtItem WithLook(CharacterLook look) => new ArtItem(itemNo, rarelyty, itemName, look);

    /// <summary>0 ordinary, 1 "R", 2 "SR", 3 "UR": the same reading as the item window's.</summary>
    public int RarityRank => rarelyty switch { "R" => 1, "SR" => 2, "UR" => 3, _ => 0 };
}

/// <summary>One panel of the comic script (story.csv).</summary>
public sealed class StoryPanel
{
    public int episode, panel;
    public string speaker = "", line = "", setting = "room", title = "";
    public int[] cast = Array.Empty<int>();
}

/// <summary>What the art library draws from: the characters and the comic script.</summary>
public sealed class ArtCatalogue
{
    public const int EPISODES = 85;
    public const int PANELS = 4;

    public readonly IReadOnlyList<ArtItem> items;
    readonly Dictionary<int, ArtItem> byNo = new Dictionary<int, ArtItem>();
    /// <summary>Panels by episode (1-based); an episode the script lacks has none.</summary>
    readonly Dictionary<int, List<StoryPanel>> episodes = new Dictionary<int, List<StoryPanel>>();

    public static readonly string[] Settings = { "room", "machine", "field", "forest", "sea", "sky", "night", "town", "snow", "space" };

    /// <summary>The texts of the three prologue pictures ("#" = line break); empty where none is given.</summary>
    public readonly string[] prologue = { "", "", "" };

    public ArtCatalogue(IEnumerable<ArtItem> items, IEnumerable<StoryPanel> story, IEnumerable<string> prologueTexts = null)
    {
        if (prologueTexts != null)
        {
            int i = 0;
            foreach (var t in prologueTexts) { if (i >= prologue.Length) break; prologue[i++] = t ?? ""; }
        }
        var list = new List<ArtItem>();
        foreach (var it in items)
        {
            if (it.itemNo <= 0 || byNo.ContainsKey(it.itemNo)) continue;
            byNo[it.itemNo] = it;
            list.Add(it);
        }
        this.items = list;
        foreach (var p in story ?? Array.Empty<StoryPanel>())
        {
            if (p.episode < 1 || p.panel < 1 || p.panel > PANELS) continue;
            if (!episodes.TryGetValue(p.episode, out var ps)) episodes[p.episode] = ps = new List<StoryPanel>();
            ps.Add(p);
        }
        foreach (var ps in episodes.Values) ps.Sort((a, b) => a.panel.CompareTo(b.panel));
    }

    public bool TryGetItem(int itemNo, out ArtItem item) => byNo.TryGetValue(itemNo, out item);

    /// <summary>The panels of an episode in panel order (may be fewer than four, or none).</summary>
    public IReadOnlyList<StoryPanel> Episode(int episode) =>
        episodes.TryGetValue(episode, out var ps) ? ps : (IReadOnlyList<StoryPanel>)Array.Empty<StoryPanel>();

    /// <summary>
    /// Reads items.csv, looks.csv and story.csv of a data folder. A looks table, when there is one, must describe every
    /// character (checked, the error names the line); without one the looks are composed from the numbers. A missing
    /// story.csv leaves the comic without a script.
    /// </summary>
    public static ArtCatalogue Load(string dataDir)
    {
        string itemsPath = Path.Combine(dataDir, "items.csv");
        if (!File.Exists(itemsPath)) throw new FileNotFoundException("The character table is missing: " + itemsPath, itemsPath);
        var records = Catalogue.LoadItems(File.ReadAllText(itemsPath));
        var items = new List<ArtItem>();
        for (int r = 1; r < records.Length; r++)
            if (records[r].itemNo > 0) items.Add(new ArtItem(records[r].itemNo, records[r].rarelyty, records[r].itemName));
        string looksPath = Path.Combine(dataDir, "looks.csv");
        if (File.Exists(looksPath))
        {
            var looks = CharacterLooks.Parse(File.ReadAllText(looksPath), "data/looks.csv");
            CharacterLooks.Check(looks, items, "data/looks.csv");
            for (int i = 0; i < items.Count; i++) items[i] = items[i].WithLook(looks[items[i].itemNo]);
        }
        string storyPath = Path.Combine(dataDir, "story.csv");
        var story = File.Exists(storyPath) ? ParseStory(File.ReadAllText(storyPath)) : new List<StoryPanel>();
        string prologuePath = Path.Combine(dataDir, "prologue.csv");
        var prologue = File.Exists(prologuePath) ? ParsePrologue(File.ReadAllText(prologuePath)) : null;
        return new ArtCatalogue(items, story, prologue);
    }

    /// <summary>The prologue's page texts, pages 1..3 in order.</summary>
    public static string[] ParsePrologue(string text)
    {
        string[,] grid = CsvGrid.Parse(text);
        int rows = CsvGrid.LineCount(text), cols = grid.GetLength(0);
        var pages = new string[3];
        for (int r = 1; r < rows; r++)
        {
            if (cols < 2 || !int.TryParse((grid[0, r] ?? "").Trim(), out int page) || page < 1 || page > 3) continue;
            pages[page - 1] = (grid[1, r] ?? "").Trim();
        }
        return pages;
    }

    /// <summary>The comic script's rows; a row whose episode or panel is not a number, or out of range, is skipped (it cannot be placed).</summary>
    public static List<StoryPanel> ParseStory(string text)
    {
        string[,] grid = CsvGrid.Parse(text);
        int rows = CsvGrid.LineCount(text), cols = grid.GetLength(0);
        string Cell(int c, int r) => c < cols ? (grid[c, r] ?? "") : "";
        var panels = new List<StoryPanel>();
        for (int r = 1; r < rows; r++)
        {
            if (!int.TryParse(Cell(0, r).Trim(), out int ep) || !int.TryParse(Cell(1, r).Trim(), out int pn)) continue;
            if (ep < 1 || pn < 1 || pn > PANELS) continue;
            var castCells = Cell(4, r).Split('/', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            var cast = new List<int>();
            foreach (var c in castCells) if (int.TryParse(c, out int no)) cast.Add(no);
            string setting = Cell(5, r).Trim();
            panels.Add(new StoryPanel
            {
                episode = ep, panel = pn,
                speaker = Cell(2, r).Trim(), line = Cell(3, r).Trim(),
                cast = cast.ToArray(),
                setting = Array.IndexOf(Settings, setting) >= 0 ? setting : "room",
                title = Cell(6, r).Trim(),
            });
        }
        return panels;
    }
}
