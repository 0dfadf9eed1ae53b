namespace Mofurin.Desktop.Platform;

/// <summary>One library the game is built on: its package, version and licence as the package states it.</summary>
public readonly record struct Library(string name, string version, string licence)
{
    /// <summary>The licence in a line: the package's licence expression, or where its licence file lies beside the game.</summary>
    public string Licence => licence.StartsWith("expression:") ? licence.Substring("expression:".Length)
        : licence.StartsWith("file:") ? LicenceFile(name) : "パッケージに記載なし";

    /// <summary>Where the build puts a licence a package carries as a file, from the game's folder.</summary>
    public static string LicenceFile(string package) => "licenses/" + package + ".txt";
}

/// <summary>The packages the build copies with the game (<see cref="Packages"/> is written by the build).</summary>
public static partial class Libraries
{
    /// <summary>The about panel's lines: each library with its version and licence, in name order.</summary>
    public static string[] Lines()
    {
        var sorted = (Library[])Packages.Clone();
        System.Array.Sort(sorted, (a, b) => string.CompareOrdinal(a.name, b.name));
        var lines = new string[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) lines[i] = sorted[i].name + " " + sorted[i].version + "  " + sorted[i].Licence;
        return lines;
    }
}
