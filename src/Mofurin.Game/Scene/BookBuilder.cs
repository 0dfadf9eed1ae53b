using System.Numerics;
using Mofurin.Engine;
using Mofurin.Game.Collection;

namespace Mofurin.Game.Scene;

/// <summary>What the collection book is made of.</summary>
public sealed class BookPlace
{
    public GameObject book, collectWindowBtns;
    public CollectWindow collectWindow;
}

/// <summary>The collection book, parked left of the stage until it slides in, and its button bar.</summary>
public static class BookBuilder
{
    public static BookPlace Build(Engine.Scene scene, GameObject ui, GameObject gameController)
    {
        var b = new BookPlace();
        b.book = scene.CreateObject("CollectWindow");
        b.book.localPosition = new Vector3(-7f, 0.3f, 0f);
        Make.AddSprite(b.book, Art.ArtPaths.BookPage, 10, "Front");
        b.collectWindow = b.book.AddComponent<CollectWindow>();
        b.collectWindow.gameController = gameController;
        b.collectWindowBtns = scene.CreateObject("CollectWindowBtns", ui);
        b.collectWindowBtns.localPosition = new Vector3(-2f, 0f, 0f);
        b.collectWindowBtns.SetActive(false);
        return b;
    }
}
