/*
 * Checks the art and sound that the game makes in code, and the tables that steer them.
 * ArtCatalogue reads characters and comic script from a folder or takes them directly; ArtLibrary
 * turns a catalogue into pictures and sounds looked up by name, and hands back the same object
 * when asked again. Tests of names and paths mostly use a small fixture folder, while tests of
 * drawing build their own catalogues, so that nothing already cached can hide a difference.
 */
using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Threading.Tasks;
using Mofurin.Game.Art;
using Xunit;

namespace Mofurin.Tests.Art;

public class ArtLibraryTests
{
    static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Art", "fixture");
    /// <summary>
    /// Built on first use and then shared, so the tests do not draw the same pictures again. A
    /// fixture that cannot be loaded fails inside the test that asks for Value, not while the class
    /// is being initialised.
    /// </summary>
    static readonly Lazy<ArtLibrary> fixtureArt = new Lazy<ArtLibrary>(() => new ArtLibrary(ArtCatalogue.Load(FixtureDir)));

    /// <summary>A catalogue the size of series 1, made in code: rarities spread as a real series has them.</summary>
    static ArtCatalogue Series(int count)
    {
        // The index is the item number modulo 10, so items 3 and 7 are R, 5 is SR, 9 is UR and the
        // other six in each ten are plain.
        string[] rar = { "", "", "", "R", "", "SR", "", "R", "", "UR" };
        return new ArtCatalogue(Enumerable.Range(1, count).Select(i => new ArtItem(i, rar[i % rar.Length], "n" + i)), null);
    }

    [Fact]
    public void Every_listed_path_resolves_to_a_visible_picture()
    {
        var art = fixtureArt.Value;
        foreach (var path in art.PicturePaths)
        {
            var p = art.GetPicture(path);
            Assert.True(p != null, path);
            Assert.Equal(p.width * p.height * 4, p.rgba.Length);
            bool visible = false;
            // Pixels take four bytes with alpha last, so starting at 3 and stepping by 4 reads
            // only alpha. One pixel above zero is enough to count as visible.
            for (int i = 3; i < p.rgba.Length && !visible; i += 4) visible = p.rgba[i] > 0;
            Assert.True(visible, path + " is empty");
        }
    }

    [Fact]
    public void The_paths_the_game_asks_for_are_listed()
    {
        var art = fixtureArt.Value;
        // The set drops duplicates, which lets the count comparison at the end reveal a path
        // listed twice.
        var paths = new HashSet<string>(art.PicturePaths);
        var asked = new List<string> { "Dots/001", "Dots/001_d", "Dots/024", "Dots/024_d", "Image/alien", "Image/pinOrange",
            ArtPaths.MachineSara, ArtPaths.MachineHari, ArtPaths.BtnG, ArtPaths.BtnG2 };
        for (int e = 1; e <= 85; e++) asked.Add("Comic/comic" + e.ToString("D3"));
        asked.AddRange(ArtPaths.Capsules); asked.AddRange(ArtPaths.CapsuleDowns); asked.AddRange(ArtPaths.Outlines); asked.AddRange(ArtPaths.Coins);
        asked.AddRange(ArtPaths.Backs); asked.AddRange(ArtPaths.Tutorial); asked.AddRange(ArtPaths.Prologue); asked.AddRange(ArtPaths.StarByRarity);
        asked.AddRange(ArtPaths.AdBanners); asked.AddRange(ArtPaths.AdRectangles);
        foreach (var a in asked) Assert.Contains(a, paths);
        Assert.Equal(paths.Count, art.PicturePaths.Count); // no path listed twice
    }

    /// <summary>
    /// A path must be exactly what the game would write, not merely contain a usable number. The
    /// fixture has 24 characters and there are 85 comic pages, so 025, 000 and 086 lie just
    /// outside. Empty and null paths also return null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("Dots/025")]       // beyond the catalogue
    [InlineData("Dots/1")]         // fewer than three digits
    [InlineData("Dots/0001")]      // not the name the game writes for 1
    [InlineData("Dots/abc")]
    [InlineData("Dots/")]
    [InlineData("Comic/comic000")]
    [InlineData("Comic/comic086")]
    [InlineData("Comic/comic1")]
    [InlineData("Prize/002.gif")]
    [InlineData("Stage/nothing")]
    [InlineData("")]
    [InlineData(null)]
    public void Unknown_paths_give_no_picture(string path) => Assert.Null(fixtureArt.Value.GetPicture(path));

    /// <summary>
    /// Three digits are a minimum width, not a limit: 1234 must keep all four digits for both the
    /// character and its backing.
    /// </summary>
    [Fact]
    public void A_four_digit_item_number_is_found_by_its_name()
    {
        var art = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(1234, "", "x") }, null));
        Assert.NotNull(art.GetPicture("Dots/1234"));
        Assert.NotNull(art.GetPicture("Dots/1234_d"));
    }

    [Fact]
    public void No_two_characters_of_the_shipped_catalogue_are_the_same_picture()
    {
        var catalogue = ArtCatalogue.Load(Path.Combine(AppContext.BaseDirectory, "data"));
        // Guards the loop below, which would pass without comparing anything if the table came up
        // empty or badly cut short.
        Assert.True(catalogue.items.Count >= 180);
        var art = new ArtLibrary(catalogue);
        var seen = new Dictionary<string, int>();
        foreach (var item in catalogue.items)
        {
            // Byte arrays compare by reference as dictionary keys, so the pixels are turned into a
            // string to be compared by content.
            var key = Convert.ToBase64String(art.GetPicture(ArtPaths.Dot(item.itemNo)).rgba);
            Assert.False(seen.TryGetValue(key, out int twin), $"Dots/{item.itemNo:D3} is the same picture as Dots/{twin:D3}");
            seen[key] = item.itemNo;
        }
    }

    [Fact]
    public void Characters_are_small_dots_two_units_tall_and_drawn_the_same_every_time()
    {
        // Two separate libraries are used because a single one would return its cached picture,
        // and the comparison would prove nothing about the drawing.
        var a = new ArtLibrary(Series(30)).GetPicture("Dots/007");
        var b = new ArtLibrary(Series(30)).GetPicture("Dots/007");
        Assert.True(a.pointFilter);
        Assert.Equal(2f, a.WorldHeight, 3);
        Assert.Equal(a.rgba, b.rgba);
        Assert.NotEqual(a.rgba, new ArtLibrary(Series(30)).GetPicture("Dots/008").rgba);
    }

    [Fact]
    public void The_backing_lies_under_every_opaque_pixel_of_its_character()
    {
        var art = new ArtLibrary(Series(40));
        for (int i = 1; i <= 40; i++)
        {
            var pic = art.GetPicture(ArtPaths.Dot(i));
            var back = art.GetPicture(ArtPaths.DotBase(i));
            Assert.Equal(pic.width, back.width);
            int larger = 0;
            for (int k = 3; k < pic.rgba.Length; k += 4)
            {
                // Only pixels with alpha above 150 need a solid backing beneath them; fainter edge
                // pixels are left free. The pixels counted as larger are those where the backing
                // shows and the character is fully clear, which is the visible rim.
                if (pic.rgba[k] > 150) Assert.Equal(255, back.rgba[k]);
                if (back.rgba[k] > 0 && pic.rgba[k] == 0) larger++;
            }
            Assert.True(larger > 0, "the backing should show a rim round Dots/" + i);
        }
    }

    /// <summary>
    /// Both catalogues use item number 5, so rarity is the only thing that can account for the
    /// difference.
    /// </summary>
    [Fact]
    public void Rarity_changes_the_ornament_of_the_same_character()
    {
        var plain = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(5, "", "") }, null)).GetPicture("Dots/005");
        var ur = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(5, "UR", "") }, null)).GetPicture("Dots/005");
        Assert.NotEqual(plain.rgba, ur.rgba);
    }

    [Fact]
    public void Stage_art_is_drawn_densely_enough_for_a_1080_pixel_wide_window()
    {
        var art = fixtureArt.Value;
        // A 1080 pixel window spans 6.4 units, so a picture needs at least 168.75 pixels per unit
        // to avoid being enlarged.
        foreach (var path in new[] { ArtPaths.MachineBody, ArtPaths.MachineGlobe, ArtPaths.CapsuleRed, ArtPaths.BtnBook, ArtPaths.ItemWindow, "Comic/comic001" })
            Assert.True(art.GetPicture(path).pixelsPerUnit >= 1080 / 6.4f, path);
    }

    [Fact]
    public void A_picture_asked_for_from_many_threads_is_drawn_once()
    {
        var art = new ArtLibrary(Series(10));
        var got = new Mofurin.Engine.Media.Picture[16];
        // Even indexes ask for the machine and odd ones for a character, so calls for the same and
        // for different pictures overlap. The library is new, so the first drawing itself is
        // contested. Each result must be the very object found at index 0 or 1.
        Parallel.For(0, got.Length, i => got[i] = art.GetPicture(i % 2 == 0 ? ArtPaths.MachineBody : "Dots/003"));
        for (int i = 2; i < got.Length; i++) Assert.Same(got[i % 2], got[i]);
    }

    [Fact]
    public void Comic_pages_are_tall_and_follow_the_script()
    {
        var art = fixtureArt.Value;
        var p1 = art.GetPicture("Comic/comic001");
        Assert.True(p1.WorldHeight > 11.4f, "a page is taller than the window, so it scrolls");
        Assert.True(p1.height > 2 * p1.width);
        // Episode 1 and 2 have different scripts; 3 has none and still gets a page.
        Assert.NotEqual(p1.rgba, art.GetPicture("Comic/comic002").rgba);
        Assert.NotNull(art.GetPicture("Comic/comic003"));
    }
}

public class ArtCatalogueTests
{
    static readonly string FixtureDir = Path.Combine(AppContext.BaseDirectory, "Art", "fixture");

    [Fact]
    public void Loads_the_characters_and_the_comic_script()
    {
        var cat = ArtCatalogue.Load(FixtureDir);
        Assert.Equal(24, cat.items.Count);
        Assert.True(cat.TryGetItem(11, out var ur));
        Assert.Equal(3, ur.RarityRank);
        var ep1 = cat.Episode(1);
        Assert.Equal(4, ep1.Count);
        Assert.Equal("はじまりの日", ep1[0].title);
        Assert.Equal(new[] { 1, 2, 3 }, ep1[2].cast);
        Assert.Equal("", ep1[2].speaker);
        Assert.Equal("night", ep1[2].setting);
        Assert.Contains("#", ep1[0].line);
        // An episode without a script gives an empty list rather than null, so callers can loop
        // over it directly.
        Assert.Empty(cat.Episode(3));
        Assert.Equal("ある よる#ほしが ひとつ おちてきて", cat.prologue[1]);
    }

    [Fact]
    public void A_missing_character_table_is_named_in_the_message()
    {
        // The unique name keeps the folder empty even when runs overlap, and the finally block
        // removes it if an assertion fails.
        var dir = Path.Combine(Path.GetTempPath(), "mofurin-art-empty-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var e = Assert.Throws<FileNotFoundException>(() => ArtCatalogue.Load(dir));
            Assert.Contains("items.csv", e.Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Script_rows_that_cannot_be_placed_are_skipped_and_odd_settings_fall_back_to_the_room()
    {
        // Of three rows, the first has an episode that is not a number and the second a panel 9
        // that cannot be placed, so both are dropped. The third is kept: "1/x/3" loses only its
        // bad entry, and the unknown setting becomes "room".
        var rows = ArtCatalogue.ParseStory("episode,panel,speaker,line,cast,setting,title\nx,1,a,b,1,room,\n2,9,a,b,1,room,\n2,1,a,b,1/x/3,volcano,t\n");
        var p = Assert.Single(rows);
        Assert.Equal(new[] { 1, 3 }, p.cast);
        Assert.Equal("room", p.setting);
        // Panel 9 is added directly, bypassing the parser, to show that the catalogue also leaves
        // it out of the episode.
        var cat = new ArtCatalogue(Array.Empty<ArtItem>(), rows.Concat(new[] { new StoryPanel { episode = 2, panel = 9 } }));
        Assert.Single(cat.Episode(2));
    }
}

public class SoundTests
{
    static readonly ArtLibrary art = new ArtLibrary(new ArtCatalogue(new[] { new ArtItem(1, "", "") }, null));

    static float Seconds(string name) => art.GetSound(name).Length;

    [Fact]
    public void Every_clip_is_audible_16_bit_mono_at_44100()
    {
        // An exact count, so adding or removing a sound means changing this number too.
        Assert.Equal(38, art.SoundNames.Count);
        Parallel.ForEach(art.SoundNames, name =>
        {
            var clip = art.GetSound(name);
            Assert.NotNull(clip);
            Assert.Equal(44100, clip.sampleRate);
            Assert.Equal(name, clip.name);
            int peak = 0;
            // The cast to int matters: Math.Abs on a short throws for -32768, which a full-scale
            // sample can hold.
            foreach (short s in clip.samples) peak = Math.Max(peak, Math.Abs((int)s));
            Assert.True(peak > 3000, name + " is nearly silent");
            Assert.True(clip.Length > 0.05f && clip.Length < 120, name);
        });
    }

    [Fact]
    public void The_tracks_have_the_lengths_their_moments_need()
    {
        // The change jingle has to fit a window of a tenth of a second, while the two music tracks
        // only have a minimum length.
        Assert.InRange(Seconds("ME_CHANGE"), 2.27f, 2.37f);
        Assert.True(Seconds("BGM_OPENNING") >= 25f);
        Assert.True(Seconds("BGM_NORMAL") >= 60f);
    }

    [Fact]
    public void The_four_cat_voices_differ_and_unknown_names_give_none()
    {
        var voices = Enumerable.Range(0, 4).Select(i => art.GetSound("catSE" + i)).ToArray();
        // Starting j after i compares each of the six pairs once and never a voice with itself.
        for (int i = 0; i < 4; i++)
            for (int j = i + 1; j < 4; j++)
                Assert.False(voices[i].samples.AsSpan().SequenceEqual(voices[j].samples), $"catSE{i} and catSE{j} are the same");
        Assert.Null(art.GetSound("catSE"));
        Assert.Null(art.GetSound("catSE4"));
        Assert.Null(art.GetSound(null));
        // Asking twice must return the same object, not an equal copy.
        Assert.Same(art.GetSound("coinGetSE"), art.GetSound("coinGetSE"));
    }
}
