using Mofurin.Engine;

namespace Mofurin.Game.Collection;

/// <summary>The collection book: pages of fifteen key holders on chains, one page per lock level.</summary>
public sealed class CollectWindow : Component
{
    public GameObject keyHolderTemplate;
    public GameObject gameController;
    public int page = -1;
    public string[] collectionTitle =
    {
        "もふりん", "もふりん２", "もふりん３", "もふりん４", "もふりん５", "もふりん６",
        "もふりん７", "もふりん８", "もふりん９", "もふりん10", "もふりん11", "もふりん12",
    };

    public string getpageTitle(int page) => collectionTitle[page];

    /// <summary>The highest lock level of the book: the last page index.</summary>
    public int getMaxLockLevel() => collectionTitle.Length - 1;

    protected override void OnCloned(CloneMap map) { collectionTitle = (string[])collectionTitle.Clone(); }
}
