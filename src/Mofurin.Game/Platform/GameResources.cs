using System;
using System.IO;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using Mofurin.Game.Art;

namespace Mofurin.Game.Platform;

/// <summary>
/// The game's resources: text assets from the data folder beside the program, pictures and sounds from
/// the art generator, all by resource path.
/// </summary>
public sealed class GameResources : IResources
{
    /// <summary>The folder that holds data/ (the program's own folder unless a test says otherwise).</summary>
    public readonly string contentRoot;
    public Func<string, Picture> pictures;
    public Func<string, SoundClip> sounds;

    public GameResources(string contentRoot = null)
    {
        this.contentRoot = contentRoot ?? AppContext.BaseDirectory;
    }

    /// <summary>
    /// Resources whose pictures and sounds come from the art generator, built on first use from the shipped catalogue.
    /// Without <paramref name="keepPictures"/> each picture is drawn afresh when asked and not kept: for a window that
    /// uploads it once and keeps it there, so its painted bytes need not stay beside the texture.
    /// </summary>
    public static GameResources WithArt(string contentRoot = null, bool keepPictures = true)
    {
        var r = new GameResources(contentRoot);
        var art = new Lazy<ArtLibrary>(() => new ArtLibrary(ArtCatalogue.Load(Path.Combine(r.contentRoot, "data"))));
        r.Art = art;
        r.pictures = keepPictures ? path => art.Value.GetPicture(path) : path => art.Value.DrawOnce(path);
        r.sounds = name => art.Value.GetSound(name);
        return r;
    }

    /// <summary>The art generator behind the pictures and sounds, when there is one.</summary>
    public Lazy<ArtLibrary> Art { get; private set; }

    public string LoadText(string path)
    {
        // resource paths are relative names inside the content folder, never a way out of it
        if (string.IsNullOrEmpty(path) || Path.IsPathRooted(path) || path.Contains("..")) return null;
        string full = Path.Combine(contentRoot, path);
        return File.Exists(full) ? File.ReadAllText(full) : null;
    }

    public Picture LoadPicture(string path) => path == null ? null : pictures?.Invoke(path);

    /// <summary>The art's smooth pictures drawn at a share of their full density from now on (resources without the art keep theirs).</summary>
    public void DrawPicturesAt(float scale)
    {
        if (Art != null) Art.Value.DrawPicturesAt(scale);
    }

    /// <summary>The file of the art's fixed pictures' sizes, so the stage can be laid out without drawing every picture first.</summary>
    public const string PictureSizesFile = "data/picture-sizes.csv";
    System.Collections.Generic.Dictionary<string, (float w, float h)> sizes;

    public bool TryGetPictureSize(string path, out float width, out float height)
    {
        sizes ??= ReadSizes();
        if (path != null && sizes.TryGetValue(path, out var s)) { width = s.w; height = s.h; return true; }
        var p = LoadPicture(path);
        width = p?.WorldWidth ?? 0f; height = p?.WorldHeight ?? 0f;
        return p != null;
    }

    // "path,width,height" a line, in world units; a table that is missing or a line that is not one leaves the picture to be drawn for its size
    System.Collections.Generic.Dictionary<string, (float, float)> ReadSizes()
    {
        var table = new System.Collections.Generic.Dictionary<string, (float, float)>();
        if (pictures == null) return table;
        string text = LoadText(PictureSizesFile);
        if (text == null) return table;
        foreach (var line in text.Split('\n'))
        {
            var f = line.Trim().Split(',');
            if (f.Length != 3) continue;
            if (float.TryParse(f[1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float w)
                && float.TryParse(f[2], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float h))
                table[f[0]] = (w, h);
        }
        return table;
    }

    public SoundClip LoadSound(string name) => name == null ? null : sounds?.Invoke(name);
}
