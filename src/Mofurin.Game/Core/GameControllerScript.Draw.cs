using System;
using System.Globalization;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>The draw of a capsule's content and the counters it rests on.</summary>
public sealed partial class GameControllerScript
{
    /// <summary>Draws the content of the capsule being opened into <see cref="gettingItemNoInSeries"/>.</summary>
    public void setGettingItemNo(bool isNoSame)
    {
        var rnd = scene.services.random;
        if (MAX_ITEM == 0) { gettingItemNoInSeries = -1; return; }
        int L = Math.Min(lockLevel * 15 + 15, MAX_ITEM);
        bool noSame = isNoSame && getNumberOfNotGetItem() > 0;

        // 1. the fixed start
        if (numOfGetCapsule < defaultItem.Length)
        {
            gettingItemNoInSeries = Math.Min(defaultItem[numOfGetCapsule], Math.Max(0, MAX_ITEM - 1));
            return;
        }

        // 2. a chain gives its next character while that one is missing
        if (nextItemNo != 0)
        {
            int i = 0;
            for (int k = 0; k < itemDataInSeries.Length; k++)
                if (itemDataInSeries[k].itemNo == nextItemNo) { i = k; break; }
            if (!Owned(itemDataInSeries[i].itemNo))
            {
                gettingItemNoInSeries = i;
                nextItemNo = itemDataInSeries[i].nextItemNo;
                return;
            }
        }

        // 3. the roll: a story page, a duplicate, or a character whose prerequisite is met
        int a = rnd.Range(0, 101);
        int p = numOfGetPage >= 121 ? PAGE_RATE / 4
              : numOfGetPage >= 88 ? PAGE_RATE / 2
              : numOfGetPage >= 52 ? PAGE_RATE / 4 * 3
              : PAGE_RATE;
        if (noSame) p = 0;
        if (a < p)
        {
            gettingItemNoInSeries = -1;
            return;
        }

        Func<int, bool> wanted;
        if (noSame) wanted = c => !Owned(itemDataInSeries[c].itemNo);
        else if (a - PAGE_RATE < SAME_RATE) wanted = c => Owned(itemDataInSeries[c].itemNo);
        else wanted = c => itemDataInSeries[c].prevItemNo == 0 || Owned(itemDataInSeries[c].prevItemNo);
        int pick = Redraw(L, wanted, rnd);
        gettingItemNoInSeries = pick;

        int n = itemDataInSeries[pick].nextItemNo;
        if (nextItemNo == 0 || (n != 0 && !Owned(n))) nextItemNo = n;
    }

    // Random positions until one qualifies; a catalogue that breaks the draw's guarantees must not hang the game,
    // so after MAX_REDRAW tries the unlocked pages are searched in order, and position 0 is the last resort.
    int Redraw(int L, Func<int, bool> wanted, IRandomSource rnd)
    {
        if (L <= 0) return 0;
        for (int tries = 0; tries < MAX_REDRAW; tries++)
        {
            int c = rnd.Range(0, L);
            if (wanted(c)) return c;
        }
        for (int c = 0; c < L; c++) if (wanted(c)) return c;
        log.Log("The draw found no qualifying character on the unlocked pages; giving the first one");
        return 0;
    }

    /// <summary>What a capsule held.</summary>
    public enum CapsuleContent { StoryPage, NewItem, Duplicate }

    /// <summary>What the capsule being opened held.</summary>
    public CapsuleContent openedContent;
    int openedItemNo;

    /// <summary>
    /// The draw of a capsule being opened and the counts it changes at once (bonus capsules, story pages, duplicates);
    /// the owned count is raised by <see cref="recordCapsuleContent"/>, so whatever shows the character in between
    /// still reads the copies owned before this one.
    /// </summary>
    public CapsuleContent drawCapsuleContent(bool isBonusCapsule)
    {
        // a capsule made bonus by another way was never counted: the count never goes below none
        if (isBonusCapsule) numOfBonusCapsule = Math.Max(0, numOfBonusCapsule - 1);
        setGettingItemNo(isBonusCapsule && getNumberOfNotGetItem() >= 1);
        if (gettingItemNoInSeries == -1)
        {
            numOfGetPage = Math.Min(numOfGetPage + 1, MAX_PAGE);
            return openedContent = CapsuleContent.StoryPage;
        }
        openedItemNo = itemDataInSeries[gettingItemNoInSeries].itemNo;
        if (Owned(openedItemNo))
        {
            numOfGetSame = Math.Min(numOfGetSame + 1, 9999);
            return openedContent = CapsuleContent.Duplicate;
        }
        return openedContent = CapsuleContent.NewItem;
    }

    /// <summary>The character drawn is owned (once more), the capsule counted, the play paid for good, and all saved.</summary>
    public void recordCapsuleContent()
    {
        if (openedContent != CapsuleContent.StoryPage) isHaveItem[openedItemNo]++;
        paidPlayCost = 0;
        isPaidCapsuleOut = false;
        addGetCapsule(1);
        saveGameData();
    }

    /// <summary>The state steps of opening a capsule without its animation (the pacing report plays thousands).</summary>
    public CapsuleContent takeCapsuleContent(bool isBonusCapsule)
    {
        var content = drawCapsuleContent(isBonusCapsule);
        recordCapsuleContent();
        return content;
    }

    /// <summary>Counts opened capsules; reaching the next level's count asks the director for the unlock.</summary>
    public void addGetCapsule(int val)
    {
        numOfGetCapsule = Math.Min(numOfGetCapsule + val, 9999);
        reflashCounterLabel();
        if (lockLevel + 1 < numOfUnlockExp.Length && numOfGetCapsule >= numOfUnlockExp[lockLevel + 1])
        {
            CounterLabel.color = new Color(0f, 0f, 1f, 1f);
            mainCameraScript.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
        }
    }

    public void incLockLevel()
    {
        lockLevel++;
        saveGameData();
    }

    /// <summary>Every character on the unlocked pages owned: the next page opens too.</summary>
    public void checkAllGetCurrentItem()
    {
        if (getNumberOfNotGetItem() <= 0) mainCameraScript.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
    }

    /// <summary>Whether a duplicate count starts the next story episode: 5, then every multiple of 20 up to 1700.</summary>
    public static bool isStoryStep(int same) => same <= MAX_SAME && (same == 5 || (same > 0 && same % DEMO_RATE == 0));

    // ---- counters ----

    public void reflashCounterLabel()
    {
        CounterLabel.text = numOfGetCapsule.ToString(CultureInfo.InvariantCulture);
    }

    public int getUnlockExp(int level) => numOfUnlockExp[level];

    public void reflashSameCount()
    {
        if (numOfGetSame < 1)
        {
            nopeIcon.SetActive(false);
            nopeLabel.gameObject.SetActive(false);
            nopeMaxLabel.gameObject.SetActive(false);
            return;
        }
        nopeIcon.SetActive(true);
        nopeLabel.gameObject.SetActive(true);
        nopeMaxLabel.gameObject.SetActive(true);
        nopeLabel.text = numOfGetSame.ToString(CultureInfo.InvariantCulture);
        int t = numOfGetSame < 5 ? 5 : numOfGetSame + DEMO_RATE - (numOfGetSame + DEMO_RATE) % DEMO_RATE;
        nopeMaxLabel.text = numOfGetSame > MAX_SAME ? "" : "/" + t.ToString(CultureInfo.InvariantCulture);
        if (t > MAX_SAME) nopeMaxLabel.gameObject.SetActive(false);
    }

}
