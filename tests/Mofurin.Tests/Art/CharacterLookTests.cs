/*
 * Checks the shipped character looks against the names they belong to and against the pixels
 * DotPainter makes of them, then checks how a looks table is read and refused. The first class
 * loads the data folder once and shares both the catalogue and the finished pixels, so its tests
 * must only read them. Its tests either compare the words of a look or measure pixels: coverage,
 * outlines, colour counts and connected pieces. The second class feeds small CSV texts to
 * CharacterLooks.Parse, which judges single rows, and to CharacterLooks.Check, which judges the
 * rows against a list of characters.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using SkiaSharp;
using Xunit;

namespace Mofurin.Tests.Art;

/// <summary>The shipped characters look like their names and descriptions, and their pictures show what the looks say.</summary>
public class CharacterLookTests
{
    /// <summary>
    /// Loaded on first use and then shared, so a data folder that fails to load fails the tests
    /// that ask for it, with the loader's own exception.
    /// </summary>
    static readonly Lazy<ArtCatalogue> shipped = new Lazy<ArtCatalogue>(() => ArtCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data")));
    static ArtCatalogue Shipped => shipped.Value;
    /// <summary>
    /// Keyed by item number and painted from the look alone. ToDictionary throws on a repeated
    /// number, so item numbers must be unique before any pixel test can run.
    /// </summary>
    static readonly Lazy<Dictionary<int, SKColor[]>> pixels = new Lazy<Dictionary<int, SKColor[]>>(() =>
        Shipped.items.ToDictionary(it => it.itemNo, it => DotPainter.Pixels(it.look)));

    /// <summary>
    /// Single throws when the name is absent or used twice, so a renamed character fails its row
    /// here instead of being passed over.
    /// </summary>
    static CharacterLook Look(string name) => Shipped.items.Single(it => it.itemName == name).look;

    [Fact]
    public void Every_shipped_character_has_a_complete_look_of_its_own()
    {
        Assert.Equal(210, Shipped.items.Count);
        foreach (var it in Shipped.items)
        {
            Assert.True(it.look != null, $"item {it.itemNo} has no look");
            Assert.Equal(it.itemName, it.look.name);
        }
        // Rarest characters wear ornaments of their own.
        var ur = Shipped.items.Where(it => it.RarityRank == 3).Select(it => it.look.prop).ToList();
        // The minimum count keeps the two checks below from passing on an empty or shrunken list.
        Assert.True(ur.Count >= 12);
        Assert.Equal(ur.Count, ur.Distinct().Count());
        Assert.DoesNotContain("none", ur);
    }

    [Theory]
    [InlineData("しろもふ", "body", "white")]
    [InlineData("くろもふ", "body", "black")]
    [InlineData("はいいろもふ", "body", "grey")]
    [InlineData("くろねこもふ", "body", "black")]
    [InlineData("しろくまもふ", "body", "white")]
    [InlineData("いちごもふ", "body", "red")]
    [InlineData("みかんもふ", "body", "orange")]
    [InlineData("ナスもふ", "body", "purple")]
    [InlineData("バナナもふ", "prop", "banana")]
    [InlineData("くらげもふ", "prop", "jellylegs")]
    [InlineData("タコもふ", "prop", "octolegs")]
    [InlineData("うちゅうひこうしもふ", "prop", "helmet")]
    [InlineData("まじょもふ", "prop", "witchhat")]
    [InlineData("マフラーもふ", "prop", "muffler")]
    [InlineData("おうさまもふ", "prop", "buttoncrown")]
    [InlineData("てんしもふ", "prop", "halo")]
    [InlineData("みけもふ", "pattern", "calico")]
    [InlineData("メロンもふ", "pattern", "net")]
    [InlineData("にじもふ", "pattern", "rainbow")]
    [InlineData("ヒトデもふ", "shape", "star")]
    [InlineData("おばけもふ", "shape", "ghost")]
    [InlineData("ゆきだるまもふ", "shape", "snowman")]
    [InlineData("ペンギンもふ", "mouth", "beak")]
    [InlineData("ふくろうもふ", "ears", "owl")]
    [InlineData("きつねもふ", "ears", "fox")]
    [InlineData("くろもふ", "eyes", "glow")]
    public void A_character_looks_as_its_name_and_description_say(string name, string part, string value)
    {
        var l = Look(name);
        // The part words in the rows above must match a case here. A new part needs a new case, or
        // its rows end in the ArgumentException.
        string got = part switch { "body" => l.body, "prop" => l.prop, "pattern" => l.pattern, "shape" => l.shape, "mouth" => l.mouth, "ears" => l.ears, "eyes" => l.eyes, _ => throw new ArgumentException(part) };
        Assert.Equal(value, got);
    }

    [Fact]
    public void Rabbits_have_rabbit_ears_and_cats_have_cat_ears()
    {
        foreach (var it in Shipped.items)
        {
            // "おうさま" (king) contains the letters "うさ", so kings are taken out before the rabbit
            // rule applies. A rabbit may also have "leaves" for ears, which is why three words
            // pass.
            if (it.itemName.Contains("うさ") && !it.itemName.Contains("おうさま")) Assert.True(it.look.ears is "bunny" or "lop" or "leaves", $"{it.itemName} is a rabbit with {it.look.ears} ears");
            if (it.itemName.Contains("ねこ")) Assert.True(it.look.ears == "cat", $"{it.itemName} is a cat with {it.look.ears} ears");
        }
    }

    [Fact]
    public void No_character_touches_the_edge_of_its_picture_nor_does_its_backing()
    {
        foreach (var it in Shipped.items)
        {
            // The backing is a separate picture with its own width and height, so each of the two
            // is measured against its own edges.
            var (pic, back) = DotPainter.Draw(it);
            foreach (var (p, what) in new[] { (pic, "picture"), (back, "backing") })
                for (int y = 0; y < p.height; y++)
                    for (int x = 0; x < p.width; x++)
                    {
                        bool edge = x == 0 || y == 0 || x == p.width - 1 || y == p.height - 1;
                        // rgba holds four bytes a pixel, row by row, with alpha last. In a picture
                        // 40 wide, pixel (39, 1) would have its alpha at (1 * 40 + 39) * 4 + 3 =
                        // 319. Even a faint alpha of 1 on the border counts as cut.
                        if (edge) Assert.True(p.rgba[(y * p.width + x) * 4 + 3] == 0, $"{it.itemNo} {it.itemName}: its {what} is cut at ({x}, {y})");
                    }
        }
    }

    [Fact]
    public void The_body_colour_named_is_what_the_picture_shows_most()
    {
        foreach (var it in Shipped.items)
        {
            var px = pixels.Value[it.itemNo];
            // Only fully opaque pixels are counted, so soft edges do not split the tally into many
            // near-colours. The body colour has to be among the three commonest, not the first,
            // which leaves room for an outline or a large pattern to cover more.
            var counts = px.Where(c => c.Alpha == 255).GroupBy(c => c).OrderByDescending(g => g.Count()).Take(3).Select(g => g.Key).ToList();
            Assert.True(counts.Contains(DotPainter.Colour(it.look.body)), $"{it.itemNo} {it.itemName} is described {it.look.body} but shows little of it");
        }
        // And the named colours read as named: white is light, black is dark, grey is neither and has no hue.
        float Light(SKColor c) => (0.299f * c.Red + 0.587f * c.Green + 0.114f * c.Blue) / 255f;
        // The weights in Light add up to 1, so its result runs from 0 to 1. Pure white gives 1,
        // and a plain 128, 128, 128 gives about 0.50.
        Assert.True(Light(DotPainter.Colour("white")) > 0.95f);
        Assert.True(Light(DotPainter.Colour("black")) < 0.3f);
        var grey = DotPainter.Colour("grey");
        Assert.InRange(Light(grey), 0.5f, 0.8f);
        // The spread between the strongest and the weakest channel stands for hue: 150, 155, 160
        // has a spread of 10 and passes, while 150, 155, 170 has 20 and reads as tinted.
        Assert.True(Math.Max(grey.Red, Math.Max(grey.Green, grey.Blue)) - Math.Min(grey.Red, Math.Min(grey.Green, grey.Blue)) < 16);
    }

    /// <summary>The topmost opaque row in the columns where the left ear stands (and its mirror).</summary>
    static int EarTop(SKColor[] px)
    {
        // Rows are scanned from the top, so the first hit is the highest one and a smaller result
        // means taller ears. The columns mirror each other around 19.5: 15 with 24, and 16 with
        // 23.
        for (int y = 0; y < DotPainter.SIZE; y++)
            foreach (int x in new[] { 15, 16, 23, 24 })
                if (px[y * DotPainter.SIZE + x].Alpha > 0) return y;
        // Empty columns give one past the last row, which compares as lower than any real pixel.
        return DotPainter.SIZE;
    }

    [Fact]
    public void Long_ears_stand_well_above_the_head_and_lop_ears_hang_beside_it()
    {
        foreach (var it in Shipped.items.Where(i => i.look.ears == "bunny"))
        {
            // The same character without ears and prop gives the top of the bare head, so the ears
            // are measured against their own head shape and not a fixed row.
            var earless = DotPainter.Pixels(Strip(it.look));
            // Rows count downwards, so the earless top is the larger number. A head starting at
            // row 12 with ears from row 6 gives 12 - 6 = 6 and passes; ears from row 8 give 4 and
            // fail.
            Assert.True(EarTop(earless) - EarTop(pixels.Value[it.itemNo]) >= 5, $"{it.itemName}'s rabbit ears do not stand above its head");
        }
        // One lop-eared character stands for the kind. First throws if the data has none, so the
        // check cannot pass with nothing to look at.
        var lop = Shipped.items.First(i => i.look.ears == "lop");
        var plain = DotPainter.Pixels(Strip(lop.look));
        int wider = 0;
        // Counts pixels that are filled with the ears on and clear without them. i / SIZE is the
        // pixel's row, and only rows below the top of the bare head count, so anything standing
        // above the head adds nothing to the total.
        for (int i = 0; i < plain.Length; i++) if (plain[i].Alpha == 0 && pixels.Value[lop.itemNo][i].Alpha > 0 && i / DotPainter.SIZE > EarTop(plain)) wider++;
        Assert.True(wider >= 10, "lop ears should hang at the sides of the head");
    }

    /// <summary>
    /// The constructor takes its words by position: name, body, accent, shape, ears, eyes, mouth,
    /// pattern, prop. The two "none" values are the ears and the prop; everything else is passed
    /// on, so a difference between the two pictures comes from those two parts.
    /// </summary>
    static CharacterLook Strip(CharacterLook l) => new CharacterLook(l.name, l.body, l.accent, l.shape, "none", l.eyes, l.mouth, l.pattern, "none");

    [Fact]
    public void No_two_characters_of_series_1_share_an_outline()
    {
        var seen = new Dictionary<string, int>();
        foreach (var it in Shipped.items.Where(i => i.itemNo <= 180))
        {
            // Each pixel becomes "#" if anything is drawn there and "." if not, so two characters
            // that differ only in colour have equal masks and fail.
            var mask = new string(pixels.Value[it.itemNo].Select(c => c.Alpha > 0 ? '#' : '.').ToArray());
            Assert.False(seen.TryGetValue(mask, out int twin), $"{it.itemNo} {it.itemName} has the outline of {twin}");
            // Stored after the lookup, so a character never meets its own mask. The number is kept
            // so that the failure can name the twin.
            seen[mask] = it.itemNo;
        }
    }

    [Fact]
    public void Every_word_of_the_looks_vocabulary_draws_something_of_its_own()
    {
        var basis = new CharacterLook("", "cream", "pink", "round", "none", "dot", "small", "plain", "none");
        // Draws one picture for each word, changing a single part of an otherwise fixed look. The
        // key holds all four channels of every pixel, so a difference in colour alone is enough
        // here, unlike in the outline test.
        void Each(string part, string[] words, Func<string, CharacterLook> with)
        {
            var seen = new Dictionary<string, string>();
            foreach (var w in words)
            {
                var key = Convert.ToBase64String(DotPainter.Pixels(with(w)).SelectMany(c => new[] { c.Red, c.Green, c.Blue, c.Alpha }).ToArray());
                Assert.False(seen.TryGetValue(key, out var same), $"{part} \"{w}\" draws the same as \"{same}\"");
                seen[key] = w;
            }
        }
        // The parameters are in another order than the constructor's, with accent last here and
        // third there. Call this with named arguments, as below, since every parameter is a string
        // and a swap would still compile.
        CharacterLook L(string body = "cream", string shape = "round", string ears = "none", string eyes = "dot", string mouth = "small", string pattern = "plain", string prop = "none", string accent = "pink")
            => new CharacterLook("", body, accent, shape, ears, eyes, mouth, pattern, prop);
        Each("colour", DotPainter.ColourNames, w => L(body: w));
        Each("shape", DotPainter.Shapes, w => L(shape: w));
        Each("ears", DotPainter.Ears, w => L(ears: w));
        Each("eyes", DotPainter.Eyes, w => L(eyes: w));
        Each("mouth", DotPainter.Mouths, w => L(mouth: w));
        Each("pattern", DotPainter.Patterns, w => L(pattern: w, accent: "navy"));
        Each("prop", DotPainter.PropNames, w => L(prop: w));
        Assert.NotNull(basis);
    }

    [Fact]
    public void Pictures_carry_no_sparkles_only_the_character()
    {
        // A sparkle is a lone bright speck off the body: no opaque pixel stands apart from the character's one shape.
        foreach (var it in Shipped.items.Where(i => i.RarityRank >= 1))
        {
            var px = pixels.Value[it.itemNo];
            var seen = new bool[px.Length];
            // The fill starts from the first non-transparent pixel in reading order, so the
            // picture must have at least one: FindIndex gives -1 for a blank picture and the seen
            // array cannot be indexed with that.
            int start = Array.FindIndex(px, c => c.Alpha > 0), reached = 0;
            // Pixels are marked as seen when pushed, not when popped. A pixel with several filled
            // neighbours is therefore pushed once, and reached counts it once.
            var stack = new Stack<int>(); stack.Push(start); seen[start] = true;
            while (stack.Count > 0)
            {
                int i = stack.Pop(); reached++;
                int x = i % DotPainter.SIZE, y = i / DotPainter.SIZE;
                // Steps of up to two pixels bridge a gap of one clear pixel, diagonals included,
                // so a part set off by a thin gap still belongs to the character.
                for (int dy = -2; dy <= 2; dy++) for (int dx = -2; dx <= 2; dx++)
                {
                    int nx = x + dx, ny = y + dy, j = ny * DotPainter.SIZE + nx;
                    // The bounds must be tested before seen[j]: with nx = -1, j would point at the
                    // end of the row above, a real pixel on the other side of the picture.
                    if (nx < 0 || ny < 0 || nx >= DotPainter.SIZE || ny >= DotPainter.SIZE || seen[j] || px[j].Alpha == 0) continue;
                    seen[j] = true; stack.Push(j);
                }
            }
            int opaque = px.Count(c => c.Alpha > 0);
            // Floating props (a moon, a note) are allowed as one more piece; specks are not.
            Assert.True(opaque - reached == 0 || opaque - reached >= 12, $"{it.itemNo} {it.itemName} has {opaque - reached} stray pixels");
        }
    }
}

/// <summary>
/// Parse finds faults that one table shows by itself, such as a missing cell, an unknown word or a
/// repeated number. Check needs the characters as well, so its cases use rows that Parse accepts.
/// </summary>
public class LooksTableTests
{
    const string Header = "itemNo,name,body,accent,shape,ears,eyes,mouth,pattern,prop";
    const string Good = "1,しろもふ,white,pink,cloud,tuft,sleepy,cat,plain,zzz";

    [Theory]
    [InlineData("2,くろもふ,black,gold,round,tuft,glow,small,plain", "line 3, column 10 (prop): the prop is missing")]
    [InlineData("2,くろもふ,blak,gold,round,tuft,glow,small,plain,none", "line 3, column 3 (body): \"blak\" is not a colour the painter draws")]
    [InlineData("2,くろもふ,black,gold,round,rabit,glow,small,plain,none", "line 3, column 6 (ears): \"rabit\" is not a kind of ears the painter draws")]
    [InlineData("2,くろもふ,black,gold,round,tuft,glow,small,plain,sword", "line 3, column 10 (prop): \"sword\" is not a prop the painter draws")]
    [InlineData("2,くろもふ,black,gold,,tuft,glow,small,plain,none", "line 3, column 5 (shape): the shape is missing")]
    [InlineData("x,くろもふ,black,gold,round,tuft,glow,small,plain,none", "line 3, column 1 (itemNo): \"x\" is not a number")]
    [InlineData("1,くろもふ,black,gold,round,tuft,glow,small,plain,none", "line 3, column 1 (itemNo): item 1 already has a look on line 2")]
    [InlineData("2,,black,gold,round,tuft,glow,small,plain,none", "line 3, column 2 (name): the name is missing")]
    [InlineData("2,くろもふ,black,gold,round,tuft,glow,small,plain,none,crown", "line 3, column 11 (past the last column): \"crown\" is one cell too many")]
    public void A_broken_line_is_named_by_file_line_and_column(string line, string message)
    {
        var e = Assert.Throws<CatalogueException>(() => CharacterLooks.Parse(Header + "\n" + Good + "\n" + line + "\n", "looks.csv"));
        // Only the start is compared, so the message may go on after the part given, for instance
        // with a hint.
        Assert.StartsWith("looks.csv: " + message, e.Message);
    }

    /// <summary>
    /// Item 1 matches the Good row. Item 2 is the one the cases vary, and its "UR" rarity is what
    /// makes an ornament compulsory.
    /// </summary>
    static readonly ArtItem[] Two = { new ArtItem(1, "", "しろもふ"), new ArtItem(2, "UR", "くろもふ") };

    [Theory]
    [InlineData("", "item 2 (くろもふ) has no look")]
    [InlineData("2,こもふ,black,gold,round,tuft,glow,small,plain,halo", "item 2: the look is written for \"こもふ\", but the character is \"くろもふ\"")]
    [InlineData("2,くろもふ,black,gold,round,tuft,glow,small,plain,none", "item 2 (くろもふ) is \"UR\" and wears no ornament")]
    [InlineData("2,くろもふ,black,gold,round,tuft,glow,small,plain,halo\n3,みけもふ,white,orange,round,cat,shiny,cat,calico,none", "a look is written for item 3, which the character table does not have")]
    public void Looks_that_do_not_match_the_characters_are_refused(string second, string message)
    {
        // Parsing stays outside Assert.Throws, so a row refused too early fails the test instead
        // of passing for the wrong reason. An empty second row is skipped as blank, which leaves
        // item 2 without a look.
        var looks = CharacterLooks.Parse(Header + "\n" + Good + "\n" + second + "\n");
        var e = Assert.Throws<CatalogueException>(() => CharacterLooks.Check(looks, Two));
        Assert.Equal("looks.csv: " + message, e.Message);
    }

    [Fact]
    public void Blank_and_crlf_lines_read_the_same_looks()
    {
        var looks = CharacterLooks.Parse(Header + "\r\n" + Good + "\r\n\r\n");
        // prop is the last cell of the row, so a carriage return left on the line would show up in
        // it. Single also proves that the blank line made no entry.
        Assert.Equal("zzz", Assert.Single(looks).Value.prop);
    }

    [Fact]
    public void A_data_folder_with_a_broken_looks_table_stops_with_its_line()
    {
        // The GUID gives each run a folder of its own, so runs side by side do not share or delete
        // each other's files.
        var dir = Path.Combine(Path.GetTempPath(), "mofurin-looks-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            // The items table is copied unchanged, so the looks table is the only thing in the
            // folder that is broken on purpose.
            File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "items.csv"), Path.Combine(dir, "items.csv"));
            var lines = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "data", "looks.csv"));
            lines[16] = lines[16].Replace(",bunny,", ",bunnyy,");
            File.WriteAllLines(Path.Combine(dir, "looks.csv"), lines);
            var e = Assert.Throws<CatalogueException>(() => ArtCatalogue.Load(dir));
            // The message names the table as data/looks.csv although it was read from a temporary
            // folder, so the prefix does not depend on where the data lies.
            Assert.StartsWith("data/looks.csv: line 17, column 6 (ears): \"bunnyy\"", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }
}
