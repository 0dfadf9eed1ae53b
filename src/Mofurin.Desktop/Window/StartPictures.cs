using System;
using System.Collections.Generic;
using System.Threading.Tasks;
using Mofurin.Game.Art;
using Mofurin.Game.Platform;

namespace Mofurin.Desktop.Window;

/// <summary>
/// Paints the stage's own pictures side by side while the window opens: the stage's builders ask for one at a time
/// (each widget takes its picture's size), which on one thread was most of the start.
/// </summary>
public static class StartPictures
{
    /// <summary>The paths painted ahead: every fixed picture, not the characters or the comic pages, drawn when first shown.</summary>
    public static List<string> Paths(ArtLibrary art)
    {
        var paths = new List<string>();
        foreach (string path in art.PicturePaths)
            if (!path.StartsWith("Dots/", StringComparison.Ordinal) && !path.StartsWith("Comic/", StringComparison.Ordinal)) paths.Add(path);
        return paths;
    }

    /// <summary>Starts painting; the art library keeps each picture, so a builder that asks meanwhile waits for that one only.</summary>
    public static Task Start(GameResources resources)
    {
        if (resources.Art == null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            var art = resources.Art.Value;
            Parallel.ForEach(Paths(art), path => art.GetPicture(path));
        });
    }
}
