using System;
using System.Collections.Generic;

namespace Mofurin.Engine.Platform;

/// <summary>Hands a web address or a folder to the system's own opener (the browser, the file manager).</summary>
public interface ISystemOpener
{
    /// <summary>Opens one absolute http(s) address; anything else is refused. True when it was handed over.</summary>
    bool OpenUrl(string url);

    /// <summary>Opens an existing folder by its absolute path; anything else is refused. True when it was handed over.</summary>
    bool OpenFolder(string absolutePath);
}

/// <summary>The checks every opener makes before it hands anything over.</summary>
public static class OpenerRules
{
    /// <summary>Whether the text is one absolute http or https address and nothing else (no spaces, no control characters).</summary>
    public static bool IsWebAddress(string text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > 2048) return false;
        foreach (char ch in text) if (char.IsWhiteSpace(ch) || char.IsControl(ch)) return false;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);
    }
}

/// <summary>An opener that only records what it was asked to open (the headless host and tests).</summary>
public sealed class RecordingOpener : ISystemOpener
{
    public readonly List<string> urls = new List<string>();
    public readonly List<string> folders = new List<string>();
    public readonly List<string> refused = new List<string>();

    public bool OpenUrl(string url)
    {
        if (!OpenerRules.IsWebAddress(url)) { refused.Add(url); return false; }
        urls.Add(url);
        return true;
    }

    public bool OpenFolder(string absolutePath)
    {
        if (string.IsNullOrEmpty(absolutePath) || !System.IO.Path.IsPathFullyQualified(absolutePath)) { refused.Add(absolutePath); return false; }
        folders.Add(absolutePath);
        return true;
    }
}
