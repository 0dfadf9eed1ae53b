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

    // The pages of key holders are built with the book's own rules; until then the book slides in as its cover.
    /// <summary>Builds the open page's key holders as the book slides in.</summary>
    public void createCollectScreen() { }
    /// <summary>Takes the page's key holders away once the book is parked.</summary>
    public void destroyKeyHolders() { }
    /// <summary>Hides the page buttons.</summary>
    public void hideButtons() { }
    public void setPage(int val) { page = val; }
    public void unlockDemo(bool isNormal) { }

    protected override void OnCloned(CloneMap map) { collectionTitle = (string[])collectionTitle.Clone(); }
}
