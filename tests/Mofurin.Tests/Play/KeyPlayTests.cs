/*
 * Plays through the focus instead of a pointer position: a test puts the focus on a target,
 * presses it with Finger, leaves with Back, and steps the game until the expected state appears.
 * PlayOnce and InTheCoinField bring a host to a common starting point, and the tests go on from
 * there. Finger only reports the key's state, so frames must run after it before a result can be
 * read. Waits go through Until, which ends as soon as its condition holds and fails with its own
 * message when time runs out.
 */
using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

/// <summary>The game played by the focus and its finger alone, as the keys and a gamepad play it.</summary>
public sealed class KeyPlayTests
{
    /// <summary>
    /// A press that is no longer held when reported stands for a quick tap. The two frames let the
    /// game act on it before the caller asserts.
    /// </summary>
    static void Tap(GameHost host)
    {
        host.focus.Finger(held: false, pressed: true);
        host.Frames(2);
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no time, and once
    /// more after the loop, so one that comes true in the last allowed frame still counts. A limit
    /// of 1 second allows at most 30 frames.
    /// </summary>
    static void Until(GameHost host, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < seconds * 30 && !done(); i++) host.Frames(1);
        Assert.True(done(), what);
    }

    /// <summary>
    /// Gives null when nothing has the focus, so comparing it with a name is then simply false.
    /// </summary>
    static string Focused(GameHost host) => host.focus.Current()?.name;

    /// <summary>Coin, lever held, capsule opened: the focus follows from the slot to the lever to the capsule by itself.</summary>
    static void PlayOnce(GameHost host)
    {
        // Needs an open slot and at least two coins, the price checked below. It returns with the
        // capsule tapped and the play still running, so the caller has to close whatever the
        // capsule brought.
        int coins = host.stage.core.numOfCoin;
        Assert.True(host.focus.FocusOn(host.stage.machine.coinInsertArea));
        Tap(host);
        Assert.Equal(coins - 2, host.stage.core.numOfCoin);
        Until(host, () => Focused(host) == "LeverArea", 1f, "the focus goes to the lever once it wakes");
        host.focus.Finger(held: true, pressed: true);
        // The press is reported once, before the loop; later frames report a hold without a new
        // press. The limit of 20 frames is just above the 19 a full turn takes, so a lever that
        // stalls ends the loop and fails at the assert after it.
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
        // Both conditions are needed: the window's button is enabled about a second after the
        // window rises, and the focus must also be able to reach it.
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
        // For a duplicate the item window stays down, so Back has to find the dismiss button as
        // the thing to close.
        Until(host, () => host.focus.IsPressable(hazure), 5f, "the dismiss button shows");
        Assert.True(host.focus.Back());
        Until(host, () => !host.stage.director.isInPlay, 5f, "dismissing ends the play");
        Assert.False(hazure.activeSelf);
    }

    /// <summary>
    /// Back undoes one layer at a time. The first call closes the key holder's window and leaves
    /// the scene on the book; the second goes from the book to the machine.
    /// </summary>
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
        // The number of rows between the buttons and a key holder is not fixed here, so the focus
        // climbs until it meets one, for at most eight moves. If none is met, holder stays null
        // and the assert below fails.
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
        // The second Back waits for the machine's button to be pressable again, since it is still
        // asleep just after the window has gone.
        Until(host, () => host.focus.IsPressable(host.stage.windows.capsuleButton.gameObject), 2f, "the machine's button wakes");
        Assert.True(host.focus.Back());
        Until(host, () => host.stage.director.scene == MainCameraScript.SCENE_NAME.CRANE, 1f, "back goes to the machine");
    }

    /// <summary>
    /// Builds a new list on each call and leaves out destroyed coins, so its length can be compared
    /// with the game's own count at any point in a sweep.
    /// </summary>
    static List<GameObject> CoinsLying(GameHost host)
    {
        var area = host.stage.coinField.coinArea;
        return Enumerable.Range(0, area.childCount).Select(area.GetChild).Where(c => c.name == "Coin(Clone)" && !c.isDestroyed).ToList();
    }

    /// <summary>The coin field reached by its button and its coins lying in view, the focus not yet shown.</summary>
    static GameHost InTheCoinField(int coinsLying)
    {
        var settings = Play.PastTheTutorial();
        // The coin count goes into the settings before the start, so the game lays the coins
        // itself; the count is checked again below before the host is handed on.
        settings.SetInt("NUMOFDROPCOIN", coinsLying);
        var host = Play.Started(settings);
        Assert.True(host.focus.FocusOn(host.stage.windows.coinButton.gameObject));
        Tap(host);
        Until(host, () => host.stage.director.scene == MainCameraScript.SCENE_NAME.COIN, 1f, "the coin button goes to the field");
        host.Seconds(1f);
        Assert.Equal(coinsLying, CoinsLying(host).Count);
        return host;
    }

    [Fact]
    public void In_the_coin_field_the_keys_reach_the_coins_and_each_tap_collects_one_and_the_focus_goes_on_to_the_nearest_left()
    {
        var host = InTheCoinField(6);
        var core = host.stage.core;
        int before = core.numOfCoin;
        // up from the field's buttons to the coins lying above them
        for (int i = 0; i < 3 && Focused(host) != "Coin(Clone)"; i++) host.focus.Move(FocusDirection.Up);
        Assert.Equal("Coin(Clone)", Focused(host));
        for (int n = 1; n <= 6; n++)
        {
            var on = host.focus.Current();
            var at = host.focus.ScreenPoint(on);
            // The expected next coin is worked out before the tap, while the focused coin still
            // has a place on the screen. Distance is measured in screen points, and for the sixth
            // coin there is no other, so the result is null and the focus check is skipped.
            var nearest = CoinsLying(host).Where(c => c != on).OrderBy(c => (host.focus.ScreenPoint(c) - at).Length()).FirstOrDefault();
            long from = host.scene.time.frameCount;
            Tap(host);
            Assert.True(on.isDestroyed, "tap " + n + " collects the focused coin");
            // Each tap moves one coin from the field to the player: after the third the player has
            // three more and three are left lying.
            Assert.Equal((before + n, 6 - n), (core.numOfCoin, core.numOfDropingCoin));
            Assert.Contains("coinGetSE", Play.SoundsSince(host, from));
            if (nearest != null) Assert.Same(nearest, host.focus.Current());
        }
        Assert.True(host.focus.isShown);
        Assert.NotEqual("Coin(Clone)", Focused(host));
        // back leaves the field for the machine, where the coins are no longer targets
        Assert.True(host.focus.Back());
        Until(host, () => host.stage.director.scene == MainCameraScript.SCENE_NAME.CRANE, 1f, "back goes to the machine");
        // The six coins have been collected, and an empty field would make the candidate check
        // below pass without proving anything.
        core.redropCoin();
        host.Frames(2);
        Assert.DoesNotContain(host.focus.Candidates(), c => c.name == "Coin(Clone)");
    }

    [Fact]
    public void A_key_held_on_a_coin_sweeps_the_field_one_coin_a_frame_as_a_finger_does()
    {
        var host = InTheCoinField(10);
        var core = host.stage.core;
        int before = core.numOfCoin;
        // The hold begins on the fourth coin of the list and still has to clear the whole field.
        Assert.True(host.focus.FocusOn(CoinsLying(host)[3]));
        host.focus.Finger(held: true, pressed: true);
        int frames = 0;
        for (; frames < 20 && CoinsLying(host).Count > 0; frames++) { host.Frames(1); host.focus.Finger(held: true, pressed: false); }
        // Ten coins in exactly ten frames: fewer would mean two coins taken in one frame, more
        // would mean a frame lost between coins.
        Assert.Equal(10, frames);
        Assert.Equal((before + 10, 0), (core.numOfCoin, core.numOfDropingCoin));
        // still held over an empty field: nothing more happens, and the lift gives the pointer back
        host.Frames(3);
        host.focus.Finger(held: false, pressed: false);
        host.Frames(1);
        Assert.False(host.scene.input.pointerHeld);
        Assert.Equal(before + 10, core.numOfCoin);
    }
}
