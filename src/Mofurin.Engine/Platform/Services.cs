using System;
using Mofurin.Engine.Media;

namespace Mofurin.Engine.Platform;

/// <summary>The persistent key-value store of the player's progress.</summary>
public interface ISettingsStore
{
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    /// <summary>The stored text, or the default (the empty string unless given) when the key is absent.</summary>
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    bool HasKey(string key);
    /// <summary>Writes what the store holds to persistent storage.</summary>
    void Flush();
}

/// <summary>The clock of the real world.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime Now { get; }
}

/// <summary>Random numbers: integers in [min, max), reals in [min, max].</summary>
public interface IRandomSource
{
    int Range(int minInclusive, int maxExclusive);
    float Range(float minInclusive, float maxInclusive);
}

/// <summary>Packaged files and pictures, looked up by resource path.</summary>
public interface IResources
{
    /// <summary>A text asset as a whole string, or null when there is none.</summary>
    string LoadText(string path);
    /// <summary>A picture by its resource path ("Dots/007"), or null when there is none.</summary>
    Picture LoadPicture(string path);
    /// <summary>A picture's size in world units, or false when there is no picture there; a resource that knows it need not draw it.</summary>
    bool TryGetPictureSize(string path, out float width, out float height)
    {
        var p = LoadPicture(path);
        width = p?.WorldWidth ?? 0f; height = p?.WorldHeight ?? 0f;
        return p != null;
    }
    /// <summary>A sound by its clip name, or null when there is none.</summary>
    SoundClip LoadSound(string name);
    /// <summary>
    /// Draws pictures from now on at this share (0 &lt; scale &lt;= 1) of their full density, for a window that shows them
    /// small; their world sizes stay. Resources whose pictures are fixed images keep them as they are.
    /// </summary>
    void DrawPicturesAt(float scale) { }
}

/// <summary>The developer log.</summary>
public interface ILog
{
    void Log(string line);
}

/// <summary>Every platform service the scene reaches.</summary>
public sealed class Services
{
    public ISettingsStore settings;
    public IClock clock;
    public IRandomSource random;
    public IResources resources;
    public ILog log;
    public INotificationService notifications;
    public ISystemOpener opener;
    /// <summary>The window's minimised state; a host without a window keeps one that is never minimised.</summary>
    public WindowState window = new WindowState();
    /// <summary>Saves the frame being drawn as a PNG file (the share's screenshot).</summary>
    public IScreenCapture capture;
    public IClipboard clipboard;
    /// <summary>The absolute path of the player's data folder (the save, the log, the screenshot).</summary>
    public string dataFolder;
    /// <summary>Pictures made while the game runs, shown by path.</summary>
    public readonly RuntimePictures runtimePictures = new RuntimePictures();
    public IWebFetch web;
    /// <summary>Where the list of the maker's other games is fetched from; empty: nowhere.</summary>
    public string iconListAddress = "";
}

/// <summary>A store that can keep a copy of what it holds before a value the game cannot read is overwritten.</summary>
public interface IPreservingStore
{
    /// <summary>Keeps the stored state as it is now under another name, once per run; returns where, or null.</summary>
    string PreserveCopy(string reason);

    /// <summary>The saved file could not be used at all and the game starts from a new save.</summary>
    bool StartedAnew { get; }

    /// <summary>Where the unusable file was kept, or null when it could not be.</summary>
    string BrokenFileKeptAs { get; }
}
