/*
 * Simulates play on the game's own core without running its frames: a headless host is stepped
 * once, then a loop draws capsules and advances a modelled clock in seconds. Each pass restocks an
 * empty machine, waits for coins if short, pays for a play, draws the content and handles any
 * unlock. Time and fractional coins are kept locally, while owned items, duplicates and the lock
 * level live in the core and are read back after each draw. Rows are collected at the start, at
 * each unlock and at the end, then printed as a Markdown table.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;

namespace Mofurin.Bench;

/// <summary>
/// How the tuning values pace a diligent player: one who collects every coin as it drops and plays whenever
/// coins and capsules allow. The draw, the capsule count, the levels and the restock's bonus roll are the
/// game's own; the clock is modelled from the coin drop and restock timers.
/// </summary>
public static class PacingReport
{
    const double SecondsPerPlay = 8;   // slot, lever, opening and item window

    public static int Run(string[] args)
    {
        int seed = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2026;
        var host = new GameHost(seed);
        host.Frames(1);
        var core = host.stage.core;
        var director = host.stage.director;

        double t = 0;
        double coins = core.numOfCoin + core.numOfDropingCoin;   // the first start's coins and the field's ten
        int capsules = core.NUM_OF_CAPSULE_MAX, bonusLeft = 0;
        var random = new Random(seed);
        int plays = 0, stories = 0, restocks = 0;
        var rows = new List<string>();
        // Switches to hours at 3600 s and to days only at 48 h, so 90,000 s reads as 25.0 h.
        string Time(double s) => s < 3600 ? $"{s / 60:F0} min" : s < 86400 * 2 ? $"{s / 3600:F1} h" : $"{s / 86400:F1} days";
        void Row(string what) => rows.Add($"| {what} | {core.numOfGetCapsule} | {Time(t)} | {core.numOfGetSame} | {stories} | {core.getNumberOfHavingItem()} / {core.MAX_ITEM} |");

        Row("start (level 0 open)");
        int maxLevel = host.stage.collectWindow.getMaxLockLevel();
        // The cap on plays bounds the loop even if the draws never complete the set.
        while (core.getNumberOfHavingItem() < core.MAX_ITEM && plays < 200_000)
        {
            if (capsules == 0)
            {
                t += core.CAPSULE_RESPAWN_TIME;
                // Coins keep dropping during the restock wait; the cast keeps fractions of a coin.
                coins += core.CAPSULE_RESPAWN_TIME / (double)core.COIN_RESPAWN_TIME;
                core.numOfBonusCapsule = GameControllerScript.RestockBonus(host.scene.services.random, 0, core.getNumberOfNotGetItem());
                capsules = core.NUM_OF_CAPSULE_MAX;
                bonusLeft = core.numOfBonusCapsule;
                restocks++;
            }
            if (coins < GameControllerScript.PLAY_COST)
            {
                // Being 2.5 coins short costs 2.5 drop intervals, after which the balance is
                // exactly one play's cost.
                double wait = (GameControllerScript.PLAY_COST - coins) * core.COIN_RESPAWN_TIME;
                t += wait;
                coins = GameControllerScript.PLAY_COST;
            }
            coins -= GameControllerScript.PLAY_COST;
            // Draws without replacement: 2 bonuses among 5 capsules give a 2 in 5 chance, and once
            // as many bonuses as capsules remain, each draw is a bonus. Both counts must therefore
            // fall together.
            bool bonus = bonusLeft > 0 && random.Next(capsules) < bonusLeft;
            if (bonus) bonusLeft--;
            capsules--;
            plays++;
            t += SecondsPerPlay;
            coins += SecondsPerPlay / core.COIN_RESPAWN_TIME;

            var content = core.takeCapsuleContent(bonus);
            if (content == GameControllerScript.CapsuleContent.Duplicate && GameControllerScript.isStoryStep(core.numOfGetSame)) stories++;
            if (content == GameControllerScript.CapsuleContent.NewItem && core.lockLevel < maxLevel) core.checkAllGetCurrentItem();
            if (director.eventName == MainCameraScript.EVENT_NAME.UNLOCK)
            {
                // No frames run inside this loop, so the event is cleared here; left set, it would
                // count as another unlock on the next play.
                director.eventName = MainCameraScript.EVENT_NAME.NONE;
                if (core.lockLevel < maxLevel)
                {
                    core.incLockLevel();
                    Row($"level {core.lockLevel} unlocked");
                }
            }
        }
        Row("series complete");

        Console.WriteLine($"pacing with seed {seed}: {Tuning.NUM_OF_CAPSULE_MAX} capsules a restock, restock wait {Tuning.CAPSULE_RESPAWN_TIME} s, a coin every {Tuning.COIN_RESPAWN_TIME} s, {GameControllerScript.PLAY_COST} coins a play");
        Console.WriteLine();
        Console.WriteLine("| moment | capsules opened | real time | duplicates | story episodes | owned |");
        Console.WriteLine("|---|---|---|---|---|---|");
        foreach (var r in rows) Console.WriteLine(r);
        Console.WriteLine();
        Console.WriteLine($"{plays} plays, {restocks} restocks");
        return 0;
    }
}
