using System;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>The game played by the focus and its finger alone, as the keys and a gamepad play it.</summary>
public sealed class KeyPlayTests
{
    static void Tap(GameHost host)
    {
        host.focus.Finger(held: false, pressed: true);
        host.Frames(2);
    }

    static void Until(GameHost host, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds * 30 && !done(); i++) host.Frames(1);
        Assert.True(done(), what);
    }

    static string Focused(GameHost host) => host.focus.Current()?.name;

    /// <summary>Coin, lever held, capsule opened: the focus follows from the slot to the lever to the capsule by itself.</summary>
    static void PlayOnce(GameHost host)
    {
        int coins = host.stage.core.numOfCoin;
        Assert.True(host.focus.FocusOn(host.stage.machine.coinInsertArea));
        Tap(host);
        Assert.Equal(coins - 2, host.stage.core.numOfCoin);
        Until(host, () => Focused(host) == "LeverArea", 1f, "the focus goes to the lever once it wakes");
        host.focus.Finger(held: true, pressed: true);
        for (int i = 0; i < 20 && host.scene.Find("Capsule(ejected)") == null; i++) { host.Frames(1); host.focus.Finger(held: true, pressed: false); }
        host.focus.Finger(held: false, pressed: false);
        host.Frames(1);
        Assert.NotNull(host.scene.Find("Capsule(ejected)"));
        Until(host, () => Focused(host) == "Capsule(ejected)", 1f, "the focus goes to the capsule in the outlet");
        Tap(host);
    }

    [Fact]
    public void A_whole_play_by_the_keys_and_back_closes_the_item_window()
    {
        var random = new ScriptedRandom();
        var host = Play.Started(Play.PastTheTutorial(), random);
        PlayOnce(host);
        var window = host.stage.windows.itemWindow;
        Until(host, () => window.GetComponent<UIButton>().isEnabled && host.focus.IsPressable(window), 5f, "the item window rises and can be closed");
        Assert.True(host.stage.director.isInPlay);
        Assert.True(host.focus.Back());
        Until(host, () => !host.stage.director.isInPlay, 5f, "closing the window ends the play");
        // the slot takes the next coin by the keys again
        Until(host, () => host.focus.IsPressable(host.stage.machine.coinInsertArea), 3f, "the slot is open again");
    }

    [Fact]
    public void A_duplicate_is_dismissed_by_back()
    {
        var host = Play.Started(Play.PastTheTutorial(coins: 20));
        // owning every character of the first page makes the next one a duplicate
        for (int i = 0; i < host.stage.core.isHaveItem.Length; i++) host.stage.core.isHaveItem[i] = 1;
        PlayOnce(host);
        var hazure = host.stage.windows.hazureButton;
        Until(host, () => host.focus.IsPressable(hazure), 5f, "the dismiss button shows");
        Assert.True(host.focus.Back());
        Until(host, () => !host.stage.director.isInPlay, 5f, "dismissing ends the play");
        Assert.False(hazure.activeSelf);
    }

    [Fact]
    public void The_book_by_the_keys_a_key_holder_opens_its_window_back_closes_it_then_goes_to_the_machine()
    {
        var settings = Play.PastTheTutorial();
        var host = Play.Started(settings);
        // an owned character's key holder is the one a finger can press (a few: owning all would end the series)
        for (int i = 1; i <= 3; i++) host.stage.core.isHaveItem[i] = 1;
        var book = host.stage.windows.bookButton.gameObject;
        Assert.True(host.focus.FocusOn(book));
        Tap(host);
        Until(host, () => host.stage.director.scene == MainCameraScript.SCENE_NAME.COLLECTION, 1f, "the book opens");
        host.Seconds(1.5f);
        // from the book's buttons up to a key holder
        GameObject holder = null;
        for (int i = 0; i < 8 && holder == null; i++)
        {
            host.focus.Move(FocusDirection.Up);
            if (Focused(host) == "KeyHolderBack") holder = host.focus.Current();
        }
        Assert.NotNull(holder);
        long from = host.scene.time.frameCount;
        Tap(host);
        Assert.Contains("buttonPushSE", Play.SoundsSince(host, from));
        var window = host.stage.windows.itemWindow;
        Until(host, () => host.focus.IsPressable(window), 5f, "the key holder's window rises");
        Assert.True(host.focus.Back());
        Until(host, () => !Mofurin.Game.Presentation.GetItem.IsShown(window), 5f, "back puts the window away");
        Assert.Equal(MainCameraScript.SCENE_NAME.COLLECTION, host.stage.director.scene);
        Until(host, () => host.focus.IsPressable(host.stage.windows.capsuleButton.gameObject), 2f, "the machine's button wakes");
        Assert.True(host.focus.Back());
        Until(host, () => host.stage.director.scene == MainCameraScript.SCENE_NAME.CRANE, 1f, "back goes to the machine");
    }
}
