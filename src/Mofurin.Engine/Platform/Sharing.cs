using System.Collections.Generic;
using Mofurin.Engine.Media;

namespace Mofurin.Engine.Platform;

/// <summary>Where the last screen capture stands.</summary>
public enum CaptureState { None, Pending, Written, Failed }

/// <summary>
/// Saves the frame being drawn as a PNG file. The request is made during a frame; the picture is that frame as drawn,
/// and <see cref="State"/> says, on a later frame, whether the file was written.
/// </summary>
public interface IScreenCapture
{
    /// <summary>Asks for the frame being made now to be written to the absolute path (replacing what is there).</summary>
    void Request(string path);
    CaptureState State { get; }
}

/// <summary>The system's clipboard, for text.</summary>
public interface IClipboard
{
    /// <summary>Puts the text on the clipboard; true when the system took it.</summary>
    bool SetText(string text);
}

/// <summary>A clipboard that keeps what it was given (the headless host and tests); it can be told to refuse.</summary>
public sealed class RecordingClipboard : IClipboard
{
    public readonly List<string> texts = new List<string>();
    public bool refuse;
    public string text => texts.Count == 0 ? null : texts[^1];

    public bool SetText(string value)
    {
        if (refuse || value == null) return false;
        texts.Add(value);
        return true;
    }
}

/// <summary>
/// Pictures the game makes while it runs (a screenshot), shown by resource path like the packaged ones. A renderer
/// that keeps uploaded pictures takes the changed paths and drops its old copies of them.
/// </summary>
public sealed class RuntimePictures
{
    readonly Dictionary<string, Picture> byPath = new Dictionary<string, Picture>();
    readonly Queue<string> changed = new Queue<string>();

    /// <summary>Sets (or with null removes) the picture at a path.</summary>
    public void Set(string path, Picture picture)
    {
        lock (byPath)
        {
            if (picture == null) byPath.Remove(path); else byPath[path] = picture;
            changed.Enqueue(path);
        }
    }

    /// <summary>The picture at a path, or null when the game has made none there.</summary>
    public Picture Get(string path)
    {
        lock (byPath) return path != null && byPath.TryGetValue(path, out var p) ? p : null;
    }

    /// <summary>A path whose picture changed since it was last taken, oldest first.</summary>
    public bool TryTakeChanged(out string path)
    {
        lock (byPath) return changed.TryDequeue(out path);
    }
}
