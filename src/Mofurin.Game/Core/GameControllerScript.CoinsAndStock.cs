using System;
using System.Globalization;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Field;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>The coins, the play cost, the coin field's drops, the capsule stock with its restock, and the per-frame update.</summary>
public sealed partial class GameControllerScript
{
    static readonly Color coinLabelResting = new Color(0.5f, 0.6f, 1f, 1f);

    // A paid play whose capsule is not yet open: saved as not played (see saveGameData).
    int paidPlayCost;
    bool isPaidCapsuleOut;

    public bool canPlayGame() => numOfCoin >= PLAY_COST;

    /// <summary>Takes the play cost if the player has it; otherwise the no-coin buzz and a red pulse of the coin label.</summary>
    public bool playGame()
    {
        bool can = canPlayGame();
        if (can)
        {
            int before = numOfCoin;
            numOfCoin = Math.Max(numOfCoin - PLAY_COST, 0);
            paidPlayCost += before - numOfCoin;
            coinLabel.color = new Color(0f, 0f, 1f, 1f);
        }
        else
        {
            se.playSE(noCoinSE);
            coinLabel.color = new Color(1f, 0f, 0f, 1f);
            scene.tweens.ScaleTo(coinLabel.gameObject, new Vector3(3f, 3f, 0f), 0.5f);
            scene.tweens.ScaleTo(coinLabel.gameObject, new Vector3(2f, 2f, 0f), 0.5f, delay: 0.5f);
        }
        Invoke(resetCoinLabelColor, 1f);
        return can;
    }

    public void resetCoinLabelColor() { coinLabel.color = coinLabelResting; }

    /// <summary>A collected coin's value, up to the most a player may hold.</summary>
    public void addCoin(int val)
    {
        numOfCoin = Math.Min(numOfCoin + val, numOfCoinMax);
        saveGameData();
    }

    /// <summary>A coin has left the field, so another may drop.</summary>
    public void getCoin()
    {
        numOfDropingCoin--;
        saveGameData();
    }

    public void useCoin(int val) { numOfCoin = Math.Max(numOfCoin - val, 0); }

    public void getCapsule()
    {
        numOfCapsule--;
        measureCapsules();
    }

    /// <summary>Drops one coin into the field if there is room; always saves.</summary>
    public void dropCoin()
    {
        if (numOfDropingCoin < numOfDropingCoinMax)
        {
            se.playSE(coinSpawnSE);
            redropCoin();
            numOfDropingCoin++;
        }
        saveGameData();
    }

    /// <summary>Puts one coin into the field again without sound, counting or saving (the saved coins at start).</summary>
    public void redropCoin()
    {
        float x = random.Range(-1.8f, 1.8f);
        float y = random.Range(-7.8f, -5f);
        var copy = scene.Instantiate(coinTemplate, new Vector3(x, y, 0f), 0f);
        var coin = copy.GetComponent<Coin>();
        coin.coinKind = 0;
        copy.SetActive(true);
        copy.SetParent(coinArea, true);
        copy.GetComponent<Engine.Animation.Animator>().SetBool("isSpawn", true);
        coin.showSpawnEffect();
    }

    /// <summary>Creates <paramref name="val"/> capsules in the machine; the first ones are bonus capsules while the bonus count lasts.</summary>
    public void respawnCapsule(int val)
    {
        int b = numOfBonusCapsule;
        for (int i = 0; i < val; i++)
        {
            var capsule = MakeCapsule();
            if (b > 0)
            {
                capsule.isBonusCapsule = true;
                b--;
                if (isFirstBonusCapsule)
                {
                    mesWindow.showBonusCapsuleMessage();
                    isFirstBonusCapsule = false;
                }
            }
        }
        numOfCapsule = val;
        measureCapsules();
    }

    /// <summary>One capsule dropped into the globe at a random spot, turned and coloured at random.</summary>
    Capsule MakeCapsule()
    {
        float x = random.Range(-1f, 1f);
        float y = random.Range(1.5f, 1.8f);
        float angle = random.Range(0f, 360f);
        var copy = scene.Instantiate(capsuleTemplate, new Vector3(x, y, 0f), angle);
        var capsule = copy.GetComponent<Capsule>();
        capsule.capsleKind = (Capsule.CAPSULE_KIND)random.Range(0, 6);
        copy.SetActive(true);
        copy.SetParent(capsulesArea, true);
        return capsule;
    }

    /// <summary>The machine's saved capsules, once, when the machine is first shown.</summary>
    public void respawnCapsuleForInit()
    {
        if (!isCapselNeedRespawn) return;
        respawnCapsule(numOfCapsule);
        isCapselNeedRespawn = false;
    }

    /// <summary>The gauge's needle turns to the stock: −300° full, 0° empty, with a shake before and after.</summary>
    public void measureCapsules()
    {
        scene.tweens.ShakePosition(machineSara, new Vector3(0f, 0.13f, 0f));
        scene.tweens.RotateTo(machineHari, GaugeAngle(numOfCapsule, NUM_OF_CAPSULE_MAX), 0.3f, delay: 0.1f);
        scene.tweens.ShakeRotation(machineHari, 5f, delay: 0.3f);
    }

    /// <summary>The needle's angle for a stock, in single precision.</summary>
    public static float GaugeAngle(int capsules, int max) => -300f / max * capsules;

    /// <summary>The restock's bonus roll: how many bonus capsules the new stock brings, never more than are missing.</summary>
    public static int RestockBonus(IRandomSource rnd, int current, int missing)
    {
        int n = current;
        int r = rnd.Range(0, 101);
        if (r < 5) n = rnd.Range(1, 4);
        else if (r < 15) n = rnd.Range(1, 3);
        else if (r < 50) n = 1;
        return n > missing ? missing : n;
    }

    /// <summary>The restock wait as the wait window shows it: minutes (no hours) and two-digit seconds.</summary>
    public static string RemainText(TimeSpan remaining)
        => remaining.Minutes.ToString(CultureInfo.InvariantCulture) + ":" + remaining.Seconds.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>
    /// The coin drops due since the last check: how many coins fall now (each 0.1 s after the one before). Time spent
    /// with a full field, and the part of an interval left over, are not carried forward.
    /// </summary>
    public static int DueCoins(TimeSpan elapsed, int spanSeconds, int lying, int most)
    {
        var span = TimeSpan.FromSeconds(spanSeconds);
        int k = 0;
        while (elapsed >= span && k + lying < most)
        {
            elapsed -= span;
            k++;
        }
        return k;
    }

    /// <summary>
    /// How far ahead of the clock a saved time may lie and still be waited for. A clock set back (a day, an hour) holds
    /// the coin drops and the restock until it has caught up, so nothing comes early; a time further ahead was
    /// stamped by a clock that was far ahead and has been set right, and waiting for it would stop both for years.
    /// </summary>
    public static readonly TimeSpan ClockSetBackLimit = TimeSpan.FromDays(7);

    /// <summary>The time a wait counts from: the stamp, or now when the stamp lies beyond <see cref="ClockSetBackLimit"/> ahead.</summary>
    public static DateTime WaitFrom(DateTime stamp, DateTime now) => stamp - now > ClockSetBackLimit ? now : stamp;

    /// <summary>The restock wait shown: never below 0:00, and never above a whole wait while the clock is behind its start.</summary>
    public static TimeSpan ShownRemain(TimeSpan remaining, int waitSeconds)
    {
        var whole = TimeSpan.FromSeconds(waitSeconds);
        return remaining < TimeSpan.Zero ? TimeSpan.Zero : remaining > whole ? whole : remaining;
    }

    // a saved time far ahead of the clock: the wait starts again from now, and the log says so
    void BringBackStamps(DateTime now)
    {
        var spawn = WaitFrom(capsuleSapwnTime, now);
        var last = WaitFrom(lastDateTime, now);
        if (spawn == capsuleSapwnTime && last == lastDateTime) return;
        log.Log("The clock is more than " + ClockSetBackLimit.TotalDays.ToString(CultureInfo.InvariantCulture) + " days behind a saved time: the waits count from now");
        capsuleSapwnTime = spawn;
        lastDateTime = last;
        saveGameData();
    }

    int shownCoin = int.MinValue;
    int shownRemain = int.MinValue;

    protected override void Update()
    {
        // 1. the coin count (a new string only when the count changes, so an idle frame makes none)
        if (shownCoin != numOfCoin)
        {
            shownCoin = numOfCoin;
            coinLabel.text = numOfCoin.ToString(CultureInfo.InvariantCulture);
        }

        // 2. the restock, while the machine is on the stage and empty
        DateTime now = utcNow;
        BringBackStamps(now);
        if (capsulesArea.activeSelf && numOfCapsule <= 0)
        {
            TimeSpan elapsed = now - capsuleSapwnTime;
            TimeSpan remaining = ShownRemain(TimeSpan.FromSeconds(CAPSULE_RESPAWN_TIME) - elapsed, CAPSULE_RESPAWN_TIME);
            int wholeSeconds = (int)Math.Floor(remaining.TotalSeconds);
            if (wholeSeconds != shownRemain)
            {
                shownRemain = wholeSeconds;
                remainLabelGF.text = RemainText(remaining);
            }
            if (elapsed >= TimeSpan.FromSeconds(CAPSULE_RESPAWN_TIME)) restock();
        }

        // 3. the coin field's drops, counted only while the player is there
        if (mainCameraScript.scene == MainCameraScript.SCENE_NAME.COIN)
        {
            TimeSpan elapsed = now - lastDateTime;
            if (elapsed >= TimeSpan.FromSeconds(COIN_RESPAWN_TIME))
            {
                int k = DueCoins(elapsed, COIN_RESPAWN_TIME, numOfDropingCoin, numOfDropingCoinMax);
                for (int i = 1; i <= k; i++) Invoke(dropCoin, 0.1f * i);
                lastDateTime = now;
            }
        }

        // 4. the tutorial
        if (tutorialStage <= (int)TUTORIAL_NAME.GET_COIN_AFTER) showTutorial();

        // 5. the reward the video's close handed over
        TakeReward();
    }

    void restock()
    {
        // only the bonus capsules still in the machine count; one made bonus by another way was never counted
        numOfBonusCapsule = RestockBonus(random, BonusCapsulesInMachine(), getNumberOfNotGetItem());
        respawnCapsule(NUM_OF_CAPSULE_MAX);
        isCapselNeedRespawn = false;
        shownRemain = int.MinValue;
        remainLabelGF.text = "入荷済み";
        // only an open wait window is closed: a player in the coin field or at the end stays where they are
        EndRestockWait();
    }

    int BonusCapsulesInMachine()
    {
        int n = 0;
        for (int i = 0; i < capsulesArea.childCount; i++)
        {
            var child = capsulesArea.GetChild(i);
            if (child.isDestroyed || child.name != "Capsule(Clone)") continue;
            if (child.GetComponent<Capsule>().isBonusCapsule) n++;
        }
        return n;
    }
}
