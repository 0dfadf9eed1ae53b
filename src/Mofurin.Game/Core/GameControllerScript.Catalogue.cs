/*
 * Narrows the catalogue to one series and counts items and series, owned or not. changeSeries
 * rebuilds itemDataInSeries, whose positions the capsule draw hands out as its results. Counts are
 * worked out from the arrays on each call, so they follow isHaveItem and lockLevel with no cache
 * to refresh. The catalogue and ownership arrays must be filled first.
 */
using System;
using System.Globalization;
using Mofurin.Engine;
using Mofurin.Engine.Platform;

namespace Mofurin.Game.Core;

/// <summary>The current series' items and the counting queries over the catalogue and the owned counts.</summary>
public sealed partial class GameControllerScript
{
    public void makeItemDataInSeries(int wantsSeriesNo)
    {
        // Both passes keep catalogue order. A series without items leaves an empty array and
        // MAX_ITEM 0, which the draw answers with a story page.
        int count = 0;
        for (int i = 1; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSeriesNo) count++;
        itemDataInSeries = new ItemData[count];
        int k = 0;
        for (int i = 1; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSeriesNo) itemDataInSeries[k++] = itemData[i];
        MAX_ITEM = count;
    }

    public void changeSeries(int val)
    {
        // Number and list must change together: getCompRate() takes its owned count from the list
        // but its total from seriesNo.
        seriesNo = val;
        makeItemDataInSeries(val);
    }

    public string getSeriesDirectory() => seriesData[seriesNo].DirectoryName;

    public SeriesData getSeriesData() => seriesData[seriesNo];

    /// <summary>
    /// A number outside isHaveItem counts as not owned instead of throwing.
    /// </summary>
    bool Owned(int itemNo) => itemNo >= 0 && itemNo < isHaveItem.Length && isHaveItem[itemNo] > 0;

    public int getNumberOfItem(int wantsSriesNo)
    {
        int n = 0;
        for (int i = 0; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSriesNo) n++;
        return n;
    }

    public int getNumberOfHavingItem()
    {
        int n = 0;
        for (int i = 0; i < itemDataInSeries.Length; i++) if (Owned(itemDataInSeries[i].itemNo)) n++;
        return n;
    }

    public int getNumberOfHavingItem(int wantsSriesNo)
    {
        int n = 0;
        for (int i = 0; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSriesNo && Owned(itemData[i].itemNo)) n++;
        return n;
    }

    public int getCompRate() => Percent(getNumberOfHavingItem(), getNumberOfItem(seriesNo));

    public int getCompRate(int wantsSriesNo) => Percent(getNumberOfHavingItem(wantsSriesNo), getNumberOfItem(wantsSriesNo));

    public int getNumberOfHavingSeries()
    {
        int n = 0;
        for (int i = 0; i < seriesData.Length; i++)
        {
            int s = seriesData[i].seriesNo;
            if (s >= 0 && s < isHaveSeries.Length && isHaveSeries[s] > 0) n++;
        }
        return n;
    }

    /// <summary>
    /// Record 0 holds no series, hence the minus one.
    /// </summary>
    public int getSeriesCompRate() => Percent(getNumberOfHavingSeries(), seriesData.Length - 1);

    // Single precision and cut toward zero; a series without items is 0 % rather than a division by zero.
    static int Percent(int part, int whole) => whole <= 0 ? 0 : (int)((float)part / whole * 100f);

    public int getNumberOfAverrableItem(int wantsSriesNo)
    {
        // The limit is a record index in the whole catalogue, not a position in the series: level
        // 2 gives 2 * 15 + 15 = 45, or the last index if lower.
        int last = Math.Min(lockLevel * 15 + 15, itemData.Length - 1);
        int n = 0;
        for (int i = 0; i <= last; i++) if (itemData[i].seriesNo == wantsSriesNo) n++;
        return n;
    }

    /// <summary>
    /// Spans all series on the unlocked pages; zero switches off duplicate-free draws and lets
    /// checkAllGetCurrentItem request the next unlock.
    /// </summary>
    public int getNumberOfNotGetItem()
    {
        int last = Math.Min(lockLevel * 15 + 15, itemData.Length - 1);
        int n = 0;
        for (int i = 1; i <= last; i++) if (!Owned(itemData[i].itemNo)) n++;
        return n;
    }

}
