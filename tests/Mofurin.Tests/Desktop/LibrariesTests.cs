using System;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Text.RegularExpressions;
using Mofurin.Desktop.Platform;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class LibrariesTests
{
    static string Repository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, ".ci", "run"))) return dir.FullName;
        throw new InvalidOperationException("no .ci/run above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_about_panels_libraries_are_every_package_the_game_is_built_on_with_the_licence_its_nuspec_states()
    {
        using var assets = JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository(), "src", "Mofurin.Desktop", "obj", "project.assets.json")));
        string packages = assets.RootElement.GetProperty("packageFolders").EnumerateObject().First().Name;
        var expected = assets.RootElement.GetProperty("targets").EnumerateObject().First().Value.EnumerateObject()
            .Where(p => p.Value.GetProperty("type").GetString() == "package")
            .Select(p =>
            {
                string[] idVersion = p.Name.Split('/');
                string id = idVersion[0].ToLowerInvariant();
                string spec = File.ReadAllText(Path.Combine(packages, id, idVersion[1], id + ".nuspec"));
                var licence = Regex.Match(spec, "<license type=\"(\\w+)\">([^<]*)</license>");
                return new Library(idVersion[0], idVersion[1], licence.Success ? licence.Groups[1].Value + ":" + licence.Groups[2].Value : "");
            })
            .OrderBy(l => l.name, StringComparer.Ordinal).ToArray();
        Assert.Equal(expected, Libraries.Packages.OrderBy(l => l.name, StringComparer.Ordinal).ToArray());
        Assert.Contains("MonoGame.Framework.DesktopGL 3.8.6  MS-PL", Libraries.Lines());
        Assert.Contains("SkiaSharp 3.119.0  MIT", Libraries.Lines());
        Assert.Contains("NVorbis 0.10.4  licenses/NVorbis.txt", Libraries.Lines());
        // a licence carried as a file lies beside the game, as the package has it
        foreach (var l in Libraries.Packages.Where(l => l.licence.StartsWith("file:")))
        {
            string id = l.name.ToLowerInvariant();
            Assert.Equal(File.ReadAllText(Path.Combine(packages, id, l.version, l.licence.Substring(5))),
                         File.ReadAllText(Path.Combine(AppContext.BaseDirectory, Library.LicenceFile(l.name))));
        }
    }
}
