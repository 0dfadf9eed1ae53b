using System;
using System.Collections.Generic;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Rendering;

/// <summary>
/// Draws the pictures the window shows, by resource path. One that cannot be drawn (the art throws, gives no pixels or
/// has none of that path) shows as a labelled placeholder and is said once in the game's log with its path.
/// Safe on any thread: the prefetch draws pictures side by side.
/// </summary>
public sealed class PictureSource
{
    readonly IResources resources;
    readonly ILog log;
    readonly RuntimePictures made;
    readonly HashSet<string> reported = new HashSet<string>();

    /// <param name="made">pictures the game makes while it runs, looked up before the resources (null: none)</param>
    public PictureSource(IResources resources, ILog log, RuntimePictures made = null)
    {
        this.resources = resources;
        this.log = log;
        this.made = made;
    }

    /// <summary>The picture for a path as it will be uploaded: the resources' own, or a placeholder. Touches no GPU state.</summary>
    public Picture Prepare(string path)
    {
        Picture picture = made?.Get(path);
        if (picture != null) return picture;
        try { picture = resources.LoadPicture(path); }
        catch (Exception e)
        {
            // the game goes on without the picture; the log says which and why
            Report(path, "cannot be drawn: " + e.GetType().Name + ": " + e.Message.TrimEnd().TrimEnd('.'));
            return PictureCache.Placeholder(path);
        }
        if (picture == null) { Report(path, "is not among the game's pictures"); return PictureCache.Placeholder(path); }
        if (picture.width <= 0 || picture.height <= 0 || picture.rgba == null || picture.rgba.Length < picture.width * picture.height * 4)
        {
            Report(path, $"came out broken ({picture.width} x {picture.height} pixels, {picture.rgba?.Length ?? 0} bytes)");
            return PictureCache.Placeholder(path);
        }
        return picture;
    }

    void Report(string path, string what)
    {
        lock (reported)
            if (!reported.Add(path)) return;
        log.Log("The picture " + path + " " + what + "; a placeholder shows in its place.");
    }
}
