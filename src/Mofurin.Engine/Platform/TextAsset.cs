namespace Mofurin.Engine.Platform;

/// <summary>A packaged text file, read as a whole string through the resources when first asked for.</summary>
public sealed class TextAsset
{
    public readonly string path;
    readonly IResources resources;
    string cached;

    public TextAsset(string path, IResources resources) { this.path = path; this.resources = resources; }

    /// <summary>The whole text, or null when the file is missing.</summary>
    public string text => cached ??= resources.LoadText(path);
}
