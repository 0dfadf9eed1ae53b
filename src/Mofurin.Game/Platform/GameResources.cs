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

    /// <summary>Resources whose pictures and sounds come from the art generator, built on first use from the shipped catalogue.</summary>
    public static GameResources WithArt(string contentRoot = null)
    {
        var r = new GameResources(contentRoot);
        var art = new Lazy<ArtLibrary>(() => new ArtLibrary(ArtCatalogue.Load(Path.Combine(r.contentRoot, "data"))));
        r.Art = art;
        r.pictures = path => art.Value.GetPicture(path);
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

    public SoundClip LoadSound(string name) => name == null ? null : sounds?.Invoke(name);
}
