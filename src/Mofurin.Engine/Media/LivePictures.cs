using System.Collections.Generic;

namespace Mofurin.Engine.Media;

/// <summary>
/// Pictures made while the game runs (a downloaded icon), shown by a resource path of their own. Putting a new picture
/// at a path raises its version, so whoever drew the old one knows to take the new one. Main thread only.
/// </summary>
public sealed class LivePictures
{
    /// <summary>The paths the art never uses: every live picture's path starts with it.</summary>
    public const string Prefix = "Live/";

    struct Entry { public Picture picture; public int version; }

    readonly Dictionary<string, Entry> byPath = new Dictionary<string, Entry>();
    int nextVersion = 1;

    /// <summary>Shows a picture at a path (which starts with <see cref="Prefix"/>), replacing what was there.</summary>
    public void Put(string path, Picture picture)
    {
        if (path == null || !path.StartsWith(Prefix, System.StringComparison.Ordinal))
            throw new System.ArgumentException("a live picture's path starts with " + Prefix + ": " + path);
        byPath[path] = new Entry { picture = picture, version = nextVersion++ };
    }

    /// <summary>The picture at a path and its version; false when none is there.</summary>
    public bool TryGet(string path, out Picture picture, out int version)
    {
        if (path != null && byPath.TryGetValue(path, out var e)) { picture = e.picture; version = e.version; return true; }
        picture = null; version = 0;
        return false;
    }

    public int Count => byPath.Count;
}
