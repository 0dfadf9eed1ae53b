/*
 * Keeps the stored table of picture sizes equal to what the art really draws, so that the stage
 * can be laid out without drawing. The test draws the pictures, turns each size into a text line
 * and compares the lines with the file in the source tree, or rewrites the file first when the
 * environment variable asks for it. It then shows that a size can be had from the table with no
 * picture drawn.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Linq;
using Mofurin.Game.Art;
using Mofurin.Game.Platform;
using Xunit;

namespace Mofurin.Tests.Art;

public class PictureSizesTests
{
    /// <summary>
    /// Climbs from the test's output folder until a folder holds .ci/run, because the table is
    /// compared and rewritten in the source tree, not in a copy beside the binaries.
    /// </summary>
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "run"))) return dir.FullName;
        throw new InvalidOperationException("no .ci/run above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Lines are compared as text, so the format must be exact. "R" keeps the full float value, and
    /// the invariant culture prevents a decimal comma, which would read as another column.
    /// </summary>
    static string Line(string path, float w, float h) => path + "," + w.ToString("R", CultureInfo.InvariantCulture) + "," + h.ToString("R", CultureInfo.InvariantCulture);

    // The stage is laid out from the table without drawing its pictures: a picture whose size changed must change its line.
    // MOFURIN_WRITE_PICTURE_SIZES=1 dotnet test --filter PictureSizesTests writes the table afresh into the source tree.
    [Fact]
    public void The_size_table_holds_every_fixed_picture_at_the_size_it_is_drawn()
    {
        var resources = GameResources.WithArt();
        var art = resources.Art.Value;
        var expected = new List<string>();
        foreach (string path in art.PicturePaths)
        {
            // Dots and comics are left out of the table, so a line for one of them in the file
            // would be reported as stale.
            if (path.StartsWith("Dots/", StringComparison.Ordinal) || path.StartsWith("Comic/", StringComparison.Ordinal)) continue;
            var p = art.GetPicture(path);
            expected.Add(Line(path, p.WorldWidth, p.WorldHeight));
        }
        // Ordinal order is the same on every machine, so a rewrite changes only the lines whose
        // sizes changed. The comparison below ignores order.
        expected.Sort(StringComparer.Ordinal);
        string file = Path.Combine(Repository(), "src", "Mofurin.Game", GameResources.PictureSizesFile);
        if (Environment.GetEnvironmentVariable("MOFURIN_WRITE_PICTURE_SIZES") == "1")
            File.WriteAllText(file, string.Join("\n", expected) + "\n");
        var actual = File.ReadAllLines(file).Where(l => l.Length > 0).ToArray();
        var missing = expected.Except(actual).ToArray();
        var stale = actual.Except(expected).ToArray();
        Assert.True(missing.Length == 0 && stale.Length == 0,
            "the picture size table is out of date (MOFURIN_WRITE_PICTURE_SIZES=1 writes it afresh); lines it lacks:\n" + string.Join("\n", missing)
            + "\nlines it should not have:\n" + string.Join("\n", stale));
        // and the game reads it: a size comes without the picture being drawn
        var game = GameResources.WithArt();
        // The old delegate is held in a local first. The counting wrapper calls that local;
        // calling game.pictures there would call itself without end.
        var draw = game.pictures;
        int drawn = 0;
        game.pictures = path => { drawn++; return draw(path); };
        Assert.True(game.TryGetPictureSize(ArtPaths.ItemWindow, out float w, out float h));
        Assert.Equal((5.8f, 7.4f), (w, h));
        Assert.Equal(0, drawn);
    }
}
