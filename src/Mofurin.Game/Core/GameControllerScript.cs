using System;
using System.Globalization;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Field;
using Mofurin.Game.Scenery;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>
/// The game core: owns every piece of game state, reads the catalogue, and is the only reader and writer of
/// the saved state.
/// </summary>
public sealed class GameControllerScript : Component
{
    public override int ExecutionOrder => -200;

    // ---- catalogue ----
    public TextAsset itemDataCSV, seriesDataCSV, scenarioDataCSV;
    public ItemData[] itemData;
    public SeriesData[] seriesData;
    public ScenarioData[] scenarioData;
    public int seriesNo;
    public ItemData[] itemDataInSeries = Array.Empty<ItemData>();
    public int MAX_ITEM;

    // ---- saved state (in the order they are saved) ----
    public bool isFirstLaunch = true;
    public bool isFirstBonusCapsule = true;
    public bool isGEnable = true;
    public bool isComp;
    public bool isNotificationAsked;
    public int numOfCoin;
    public int numOfDropingCoin;
    public int numOfCapsule;
    public int numOfGetCapsule;
    public int numOfBonusCapsule;
    public int numOfGetPage;
    public int numOfGetSame;
    public int lockLevel;
    public int tutorialStage;
    public DateTime lastDateTime;
    public DateTime capsuleSapwnTime;
    public DateTime feverSpanTime;
    public int[] isHaveItem = Array.Empty<int>();
    public int[] isHaveSeries = Array.Empty<int>();
    public int nextItemNo;

    // ---- coins and capsule stock ----
    public const int PLAY_COST = 2;
    public int numOfCoinMax;
    public int numOfDropingCoinMax;
    public int COIN_RESPAWN_TIME;
    public int NUM_OF_CAPSULE_MAX;
    public int CAPSULE_RESPAWN_TIME;
    public bool isCapselNeedRespawn;
    public GameObject coinTemplate, capsuleTemplate, coinArea, capsulesArea;
    public UILabel coinLabel, remainLabelGF;
    public GameObject machineSara, machineHari;

    // ---- the draw ----
    public const int MAX_PAGE = 6;
    public const int MAX_SAME = 1700;
    public const int PAGE_RATE = 0;
    public const int SAME_RATE = 20;
    public const int DEMO_RATE = 20;
    /// <summary>Positions in the series of the characters in the first 13 capsules.</summary>
    public static readonly int[] defaultItem = { 5, 0, 2, 10, 3, 14, 6, 1, 1, 11, 9, 5, 4 };
    /// <summary>How many random positions the draw tries before it searches the unlocked pages in order.</summary>
    public const int MAX_REDRAW = 10000;
    public int gettingItemNoInSeries;
    public int[] numOfUnlockExp = Array.Empty<int>();
    public UILabel CounterLabel;
    public GameObject nopeIcon;
    public UILabel nopeLabel, nopeMaxLabel;

    // ---- scene references used at start ----
    public GameObject openningPanel;
    public GameObject mainCamera;
    public MobileInput mobileInput;
    public CollectWindow collectWindow;
    public BackScript backScript;

    MainCameraScript mainCameraScript;
    GameObject soundController;
    public GameObject admob;

    /// <summary>Thrown out of creation when a catalogue table cannot be read: the game cannot run without it.</summary>
    public CatalogueException catalogueError;

    ISettingsStore store => scene.services.settings;
    ILog log => scene.services.log;
    DateTime utcNow => scene.services.clock.UtcNow;

    // Creation: frame rate, opening panel, catalogue, the two flags read early, series 1, tilt switch.
    protected override void Awake()
    {
        scene.time.vSyncCount = 0;
        scene.time.targetFrameRate = 30;
        openningPanel?.SetActive(true);

        itemData = Catalogue.LoadItems(Required(itemDataCSV), FileName(itemDataCSV));
        seriesData = Catalogue.LoadSeries(Required(seriesDataCSV), FileName(seriesDataCSV));
        scenarioData = Catalogue.LoadScenario(Required(scenarioDataCSV), FileName(scenarioDataCSV));

        isFirstLaunch = SavedValues.GetBool(store, "FLAGFIRSTLAUNCH", true);
        isGEnable = SavedValues.GetBool(store, "FLAGGENABLE", true);
        seriesNo = 1;
        if (mobileInput != null)
        {
            if (isGEnable) mobileInput.enableG(); else mobileInput.disenableG();
        }
    }

    static string FileName(TextAsset asset) => asset?.path ?? "(none)";

    static string Required(TextAsset asset)
    {
        string text = asset?.text;
        if (text == null) throw new CatalogueException(FileName(asset), "the file is missing");
        return text;
    }

    // Start: the rest of the saved state, after every component of the scene has been created.
    protected override void Start()
    {
        mainCameraScript = mainCamera?.GetComponent<MainCameraScript>();
        soundController = scene.Find("SoundController");

        isFirstBonusCapsule = SavedValues.GetBool(store, "FLAGFIRSTBONUS", true);
        int coins = store.GetInt("NUMOFCOIN", -1);
        numOfCoin = coins == -1 ? 10 : coins;
        int dropping = store.GetInt("NUMOFDROPCOIN", 0);
        numOfDropingCoin = dropping != 0 ? dropping : (isFirstLaunch ? 10 : 0);
        int capsules = store.GetInt("NUMOFCAPSULE", -1);
        numOfCapsule = capsules == -1 ? NUM_OF_CAPSULE_MAX : capsules;
        isCapselNeedRespawn = true;

        numOfGetCapsule = store.GetInt("NUMOFGETCAPSULE", 0);
        reflashCounterLabel();

        numOfBonusCapsule = store.GetInt("NUMOFBUNUSCAPSULE", 0);
        numOfGetPage = store.GetInt("NUMOFPAGE", 0);
        numOfGetSame = store.GetInt("NUMOFSAME", 0);
        lockLevel = store.GetInt("LOCKLEVEL", 0);
        if (collectWindow != null && lockLevel > collectWindow.getMaxLockLevel()) lockLevel = collectWindow.getMaxLockLevel();
        tutorialStage = store.GetInt("TUTORIALSTAGE", 0);

        DateTime now = utcNow;
        lastDateTime = ReadDateTime("LASTDATETIME", now);
        capsuleSapwnTime = ReadDateTime("CAPSULESPAWNTIME", now);
        feverSpanTime = ReadDateTime("FEVERSPANTIME", DateTime.MinValue);

        isHaveItem = ReadCounts("HAVEITEM", itemData.Length);
        isHaveSeries = ReadCounts("HAVESERIES", seriesData.Length);
        if (isHaveSeries.Length > 1) isHaveSeries[1] = 1;

        backScript?.SetBack();
        makeItemDataInSeries(seriesNo);

        isComp = SavedValues.GetBool(store, "FLAGGCOMP", false);
        isNotificationAsked = SavedValues.GetBool(store, "FLAGNOTIFICATION", false);
        if (isNotificationAsked && scene.services.notifications != null)
        {
            scene.services.notifications.Initialize();
            scene.services.notifications.ClearDelivered();
        }

        nextItemNo = 0;
        for (int i = 0; i < numOfDropingCoin; i++) redropCoin();
        reflashSameCount();
        admob = scene.Find("AdMob");
        saveGameData();
    }

    DateTime ReadDateTime(string key, DateTime whenAbsent)
    {
        string stored = store.GetString(key, "");
        if (stored.Length == 0) return whenAbsent;
        DateTime? t = SavedValues.DecodeDateTime(stored);
        if (t.HasValue) return t.Value;
        Unreadable(key, "\"" + stored + "\" is not a stored date-time; using " + (whenAbsent == DateTime.MinValue ? "the earliest time" : "the current time"));
        return whenAbsent;
    }

    int[] ReadCounts(string key, int length)
    {
        var counts = new int[length];
        int[] stored = SavedValues.DecodeIntArray(key, store.GetString(key, ""), length, log, out var result);
        if (result != SavedValues.ArrayRead.Absent && result != SavedValues.ArrayRead.Read)
            Unreadable(key, "the stored counts cannot be read; starting them from 0");
        if (stored.Length > length)
            Unreadable(key, $"holds {stored.Length} entries but the catalogue has {length}; the extra ones are dropped");
        Array.Copy(stored, counts, Math.Min(stored.Length, length));
        return counts;
    }

    // A stored value the game never writes: keep the old state aside before it is overwritten, and say so.
    void Unreadable(string key, string what)
    {
        string kept = (store as IPreservingStore)?.PreserveCopy(key + ": " + what);
        log?.Log("Saved value " + key + ": " + what + (kept != null ? " (the old saved state is kept in " + kept + ")" : ""));
    }

    /// <summary>Writes every saved key, in order. Does not flush the store.</summary>
    public void saveGameData()
    {
        store.SetInt("FLAGFIRSTLAUNCH", SavedValues.EncodeBool(isFirstLaunch));
        store.SetInt("FLAGFIRSTBONUS", SavedValues.EncodeBool(isFirstBonusCapsule));
        store.SetInt("FLAGGENABLE", SavedValues.EncodeBool(isGEnable));
        store.SetInt("FLAGGCOMP", SavedValues.EncodeBool(isComp));
        store.SetInt("FLAGNOTIFICATION", SavedValues.EncodeBool(isNotificationAsked));
        store.SetInt("CURRENTSERIES", seriesNo);
        store.SetInt("NUMOFCOIN", numOfCoin);
        store.SetInt("NUMOFDROPCOIN", numOfDropingCoin);
        store.SetInt("NUMOFCAPSULE", numOfCapsule);
        store.SetInt("NUMOFGETCAPSULE", numOfGetCapsule);
        store.SetInt("NUMOFBUNUSCAPSULE", numOfBonusCapsule);
        store.SetInt("NUMOFPAGE", numOfGetPage);
        store.SetInt("NUMOFSAME", numOfGetSame);
        store.SetInt("LOCKLEVEL", lockLevel);
        store.SetInt("TUTORIALSTAGE", tutorialStage);
        store.SetString("LASTDATETIME", SavedValues.EncodeDateTime(lastDateTime));
        store.SetString("CAPSULESPAWNTIME", SavedValues.EncodeDateTime(capsuleSapwnTime));
        store.SetString("FEVERSPANTIME", SavedValues.EncodeDateTime(feverSpanTime));
        store.SetString("HAVEITEM", SavedValues.EncodeIntArray(isHaveItem));
        store.SetString("HAVESERIES", SavedValues.EncodeIntArray(isHaveSeries));
        store.SetInt("NEXTITEMNO", nextItemNo);
    }

    /// <summary>Quitting saves the whole state and flushes it to persistent storage.</summary>
    public void OnApplicationQuit()
    {
        saveGameData();
        store.Flush();
    }

    // ---- items of the current series and counting queries ----

    public void makeItemDataInSeries(int wantsSeriesNo)
    {
        int count = 0;
        for (int i = 1; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSeriesNo) count++;
        itemDataInSeries = new ItemData[count];
        int k = 0;
        for (int i = 1; i < itemData.Length; i++) if (itemData[i].seriesNo == wantsSeriesNo) itemDataInSeries[k++] = itemData[i];
        MAX_ITEM = count;
    }

    public void changeSeries(int val)
    {
        seriesNo = val;
        makeItemDataInSeries(val);
    }

    public string getSeriesDirectory() => seriesData[seriesNo].DirectoryName;

    public SeriesData getSeriesData() => seriesData[seriesNo];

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

    public int getSeriesCompRate() => Percent(getNumberOfHavingSeries(), seriesData.Length - 1);

    // Single precision and cut toward zero; a series without items is 0 % rather than a division by zero.
    static int Percent(int part, int whole) => whole <= 0 ? 0 : (int)((float)part / whole * 100f);

    public int getNumberOfAverrableItem(int wantsSriesNo)
    {
        int last = Math.Min(lockLevel * 15 + 15, itemData.Length - 1);
        int n = 0;
        for (int i = 0; i <= last; i++) if (itemData[i].seriesNo == wantsSriesNo) n++;
        return n;
    }

    public int getNumberOfNotGetItem()
    {
        int last = Math.Min(lockLevel * 15 + 15, itemData.Length - 1);
        int n = 0;
        for (int i = 1; i <= last; i++) if (!Owned(itemData[i].itemNo)) n++;
        return n;
    }

    // ---- the draw ----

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
        log?.Log("The draw found no qualifying character on the unlocked pages; giving the first one");
        return 0;
    }

    /// <summary>What a capsule held, once its content is recorded.</summary>
    public enum CapsuleContent { StoryPage, NewItem, Duplicate }

    /// <summary>
    /// The state steps of opening a capsule: the bonus count, the draw, the story page or the owned count with the
    /// duplicate count, the capsule count, the save. The opening's animation shows what this recorded.
    /// </summary>
    public CapsuleContent takeCapsuleContent(bool isBonusCapsule)
    {
        if (isBonusCapsule) numOfBonusCapsule--;
        setGettingItemNo(isBonusCapsule && getNumberOfNotGetItem() >= 1);
        CapsuleContent content;
        if (gettingItemNoInSeries == -1)
        {
            numOfGetPage = Math.Min(numOfGetPage + 1, MAX_PAGE);
            content = CapsuleContent.StoryPage;
        }
        else
        {
            int itemNo = itemDataInSeries[gettingItemNoInSeries].itemNo;
            if (Owned(itemNo))
            {
                numOfGetSame = Math.Min(numOfGetSame + 1, 9999);
                content = CapsuleContent.Duplicate;
            }
            else content = CapsuleContent.NewItem;
            isHaveItem[itemNo]++;
        }
        addGetCapsule(1);
        saveGameData();
        return content;
    }

    /// <summary>The restock's roll for bonus capsules, never more than the characters still missing on the unlocked pages.</summary>
    public void rollBonusCapsules()
    {
        var rnd = scene.services.random;
        int r = rnd.Range(0, 101);
        if (r < 5) numOfBonusCapsule = rnd.Range(1, 4);
        else if (r < 15) numOfBonusCapsule = rnd.Range(1, 3);
        else if (r < 50) numOfBonusCapsule = 1;
        int missing = getNumberOfNotGetItem();
        if (numOfBonusCapsule > missing) numOfBonusCapsule = missing;
    }

    /// <summary>Counts opened capsules; reaching the next level's count asks the director for the unlock.</summary>
    public void addGetCapsule(int val)
    {
        numOfGetCapsule = Math.Min(numOfGetCapsule + val, 9999);
        reflashCounterLabel();
        if (lockLevel + 1 < numOfUnlockExp.Length && numOfGetCapsule >= numOfUnlockExp[lockLevel + 1])
        {
            if (CounterLabel != null) CounterLabel.color = new Color(0f, 0f, 1f, 1f);
            mainCameraScript?.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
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
        if (getNumberOfNotGetItem() <= 0) mainCameraScript?.setEventName(MainCameraScript.EVENT_NAME.UNLOCK);
    }

    /// <summary>Whether a duplicate count starts the next story episode: 5, then every multiple of 20 up to 1700.</summary>
    public static bool isStoryStep(int same) => same <= MAX_SAME && (same == 5 || (same > 0 && same % DEMO_RATE == 0));

    // ---- counters ----

    public void reflashCounterLabel()
    {
        if (CounterLabel != null) CounterLabel.text = numOfGetCapsule.ToString(CultureInfo.InvariantCulture);
    }

    public int getUnlockExp(int level) => numOfUnlockExp[level];

    public void reflashSameCount()
    {
        if (numOfGetSame < 1)
        {
            nopeIcon?.SetActive(false);
            nopeLabel?.gameObject.SetActive(false);
            nopeMaxLabel?.gameObject.SetActive(false);
            return;
        }
        nopeIcon?.SetActive(true);
        nopeLabel?.gameObject.SetActive(true);
        nopeMaxLabel?.gameObject.SetActive(true);
        if (nopeLabel != null) nopeLabel.text = numOfGetSame.ToString(CultureInfo.InvariantCulture);
        int t = numOfGetSame < 5 ? 5 : numOfGetSame + DEMO_RATE - (numOfGetSame + DEMO_RATE) % DEMO_RATE;
        if (nopeMaxLabel != null)
        {
            nopeMaxLabel.text = numOfGetSame > MAX_SAME ? "" : "/" + t.ToString(CultureInfo.InvariantCulture);
            if (t > MAX_SAME) nopeMaxLabel.gameObject.SetActive(false);
        }
    }

    // ---- coins in the field ----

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

    /// <summary>Puts one coin into the field again without sound, counting or saving (the saved coins at start).</summary>
    public void redropCoin()
    {
        if (coinTemplate == null || coinArea == null) return;
        var rnd = scene.services.random;
        float x = rnd.Range(-1.8f, 1.8f);
        float y = rnd.Range(-7.8f, -5f);
        var coin = scene.Instantiate(coinTemplate, new System.Numerics.Vector3(x, y, 0f), 0f);
        var c = coin.GetComponent<Coin>();
        if (c != null) c.coinKind = 0;
        coin.SetActive(true);
        coin.SetParent(coinArea, true);
        c?.SetSpawning();
        c?.showSpawnEffect();
    }

    int shownCoin = int.MinValue;

    protected override void Update()
    {
        // the label's text changes only when the count does, so an idle frame makes no new string
        if (coinLabel != null && shownCoin != numOfCoin)
        {
            shownCoin = numOfCoin;
            coinLabel.text = numOfCoin.ToString(CultureInfo.InvariantCulture);
        }
    }
}
