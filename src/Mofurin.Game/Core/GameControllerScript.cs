using System;
using System.Globalization;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;
using Mofurin.Game.Scenery;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>
/// The game core: owns every piece of game state, reads the catalogue, and is the only reader and writer of
/// the saved state.
/// </summary>
public sealed partial class GameControllerScript : Component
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
    /// <summary>The machine scene has begun, so capsules may be spawned.</summary>
    public bool isCanCapsuleSpawn;
    public GameObject coinTemplate, capsuleTemplate, coinArea, capsulesArea;
    public UILabel coinLabel, remainLabelGF;
    public GameObject machineSara, machineHari;
    public MesWindow mesWindow;
    public AudioClip noCoinSE, coinSpawnSE;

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

    // ---- capsule ejection and opening ----
    public GameObject ejectArea;
    public GameObject ejectedCapsule;
    public SpriteRenderer ejectedCapsuleUp, ejectedCapsuleDown;
    public SpriteRenderer ejectedCapsuleInside, ejectedCapsuleInsideBase;
    public SpriteRenderer[] outline = new SpriteRenderer[4];
    public string capsuleDownOrange, capsuleDownRed, capsuleDownPurple, capsuleDownGreen, capsuleDownBlue, capsuleDownYellow;
    public SpriteRenderer fadeBack;
    public GameObject hazureButton;
    public GameObject numLabel, itemNameLabel2;
    public GameObject itemWindow, getItem;
    public GameObject puffParticle;
    public GameObject[] starParticle = new GameObject[4];
    public UIButtonStd feverButton;
    public AudioClip capsuleOpenSE, newItemSE, bonusCapsule2SE;
    public AudioClip[] catSE = new AudioClip[4];

    // ---- fever and rewards ----
    /// <summary>The fever offer is open in this run.</summary>
    public bool isFeverOK;

    // ---- tutorial ----
    public GameObject tutorialObj;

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
    IRandomSource random => scene.services.random;
    SoundController se => soundController.GetComponent<SoundController>();
    public MainCameraScript director => mainCameraScript;

    // Creation: frame rate, opening panel, catalogue, the two flags read early, series 1, tilt switch.
    protected override void Awake()
    {
        scene.time.vSyncCount = 0;
        scene.time.targetFrameRate = 30;
        openningPanel.SetActive(true);

        itemData = Catalogue.LoadItems(Required(itemDataCSV), FileName(itemDataCSV));
        seriesData = Catalogue.LoadSeries(Required(seriesDataCSV), FileName(seriesDataCSV));
        scenarioData = Catalogue.LoadScenario(Required(scenarioDataCSV), FileName(scenarioDataCSV));

        isFirstLaunch = SavedValues.GetBool(store, "FLAGFIRSTLAUNCH", true);
        isGEnable = SavedValues.GetBool(store, "FLAGGENABLE", true);
        seriesNo = 1;
        if (isGEnable) mobileInput.enableG(); else mobileInput.disenableG();
    }

    static string FileName(TextAsset asset) => asset == null ? "(none)" : asset.path;

    static string Required(TextAsset asset)
    {
        string text = asset == null ? null : asset.text;
        if (text == null) throw new CatalogueException(FileName(asset), "the file is missing");
        return text;
    }

    // Start: the rest of the saved state, after every component of the scene has been created.
    protected override void Start()
    {
        mainCameraScript = mainCamera.GetComponent<MainCameraScript>();
        soundController = scene.Find("SoundController");
        NoteBrokenSave();

        isFirstBonusCapsule = SavedValues.GetBool(store, "FLAGFIRSTBONUS", true);
        int coins = store.GetInt("NUMOFCOIN", -1);
        numOfCoin = Clamped("NUMOFCOIN", coins == -1 ? 10 : coins, 0, numOfCoinMax);
        int dropping = store.GetInt("NUMOFDROPCOIN", 0);
        numOfDropingCoin = Clamped("NUMOFDROPCOIN", dropping != 0 ? dropping : (isFirstLaunch ? 10 : 0), 0, numOfDropingCoinMax);
        int capsules = store.GetInt("NUMOFCAPSULE", -1);
        numOfCapsule = Clamped("NUMOFCAPSULE", capsules == -1 ? NUM_OF_CAPSULE_MAX : capsules, 0, NUM_OF_CAPSULE_MAX);
        isCapselNeedRespawn = true;

        numOfGetCapsule = Clamped("NUMOFGETCAPSULE", store.GetInt("NUMOFGETCAPSULE", 0), 0, 9999);
        reflashCounterLabel();

        numOfBonusCapsule = Clamped("NUMOFBUNUSCAPSULE", store.GetInt("NUMOFBUNUSCAPSULE", 0), 0, NUM_OF_CAPSULE_MAX);
        numOfGetPage = Clamped("NUMOFPAGE", store.GetInt("NUMOFPAGE", 0), 0, MAX_PAGE);
        numOfGetSame = Clamped("NUMOFSAME", store.GetInt("NUMOFSAME", 0), 0, 9999);
        // a level above the book's last is lowered quietly, as it always was; a negative one is a broken save
        lockLevel = Math.Min(Clamped("LOCKLEVEL", store.GetInt("LOCKLEVEL", 0), 0, int.MaxValue), collectWindow.getMaxLockLevel());
        tutorialStage = Clamped("TUTORIALSTAGE", store.GetInt("TUTORIALSTAGE", 0), (int)TUTORIAL_NAME.INSERT_COIN, (int)TUTORIAL_NAME.TUTORIAL_FINISHED);
        // before the coin field's prompt every main button waits for the tutorial: without the coins for a play the
        // player could never go on, so the tutorial leads to the coins instead
        if (tutorialStage <= (int)TUTORIAL_NAME.ITEM_DISC_SHOWING && numOfCoin < PLAY_COST)
        {
            log.Log("Tutorial stage " + tutorialStage.ToString(CultureInfo.InvariantCulture) + " with " + numOfCoin.ToString(CultureInfo.InvariantCulture) + " coins: going on to the coin field's prompt");
            tutorialStage = (int)TUTORIAL_NAME.CHENGE_SCENE;
        }

        DateTime now = utcNow;
        lastDateTime = ReadDateTime("LASTDATETIME", now);
        capsuleSapwnTime = ReadDateTime("CAPSULESPAWNTIME", now);
        feverSpanTime = ReadDateTime("FEVERSPANTIME", DateTime.MinValue);

        isHaveItem = ReadCounts("HAVEITEM", itemData.Length);
        isHaveSeries = ReadCounts("HAVESERIES", seriesData.Length);
        if (isHaveSeries.Length > 1) isHaveSeries[1] = 1;

        backScript.SetBack();
        makeItemDataInSeries(seriesNo);

        isComp = SavedValues.GetBool(store, "FLAGGCOMP", false);
        isNotificationAsked = SavedValues.GetBool(store, "FLAGNOTIFICATION", false);
        StartNotifications();

        nextItemNo = 0;
        for (int i = 0; i < numOfDropingCoin; i++) redropCoin();
        reflashSameCount();
        admob = scene.Find("AdMob");
        saveGameData();
    }

    // A saved number outside what the game can reach (a hand-edited or broken save) would loop, throw or ask for a
    // picture that does not exist: it is brought into range, and the log says so.
    int Clamped(string key, int value, int min, int max)
    {
        int kept = Math.Clamp(value, min, max);
        if (kept != value) log.Log("Saved value " + key + ": " + value.ToString(CultureInfo.InvariantCulture) + " is out of range; using " + kept.ToString(CultureInfo.InvariantCulture));
        return kept;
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
        int negative = 0;
        for (int i = 0; i < Math.Min(stored.Length, length); i++)
        {
            counts[i] = Math.Max(0, stored[i]);
            if (stored[i] < 0) negative++;
        }
        if (negative > 0) log.Log("Saved value " + key + ": " + negative.ToString(CultureInfo.InvariantCulture) + " negative counts; using 0 for them");
        return counts;
    }

    /// <summary>What the player should hear of the save after the opening (a file or a value that could not be read), or null.</summary>
    public string startNotice;

    public const string NoticeStartedAnew = "- セーブデータ -\nセーブデータが読めなかったので\n新しくはじめたよ";
    public const string NoticePartRead = "- セーブデータ -\nセーブデータの一部が\n読めなかったよ";

    static string Kept(string path) => path == null ? "" : "\nもとのデータ:\n" + System.IO.Path.GetFileName(path);

    // the store set the whole file aside: said once after the opening, and in the log
    void NoteBrokenSave()
    {
        if (store is not IPreservingStore preserving || !preserving.StartedAnew) return;
        startNotice = NoticeStartedAnew + Kept(preserving.BrokenFileKeptAs);
        log.Log("Told the player: " + startNotice.Replace("\n", " "));
    }

    // A stored value the game never writes: keep the old state aside before it is overwritten, and say so.
    void Unreadable(string key, string what)
    {
        string kept = store is IPreservingStore preserving ? preserving.PreserveCopy(key + ": " + what) : null;
        if (startNotice == null || kept != null)
        {
            startNotice = NoticePartRead + Kept(kept);
            log.Log("Told the player: " + startNotice.Replace("\n", " "));
        }
        log.Log("Saved value " + key + ": " + what + (kept != null ? " (the old saved state is kept in " + kept + ")" : ""));
    }

    /// <summary>
    /// Writes every saved key, in order. Does not flush the store. A play that is paid but not yet opened is saved as
    /// not played: its coins and its capsule are still the player's if the game ends before the capsule opens. What a
    /// video has paid is saved as given from the moment it pays: the present's coins until its box opens, fever's
    /// capsules until the last has come.
    /// </summary>
    public void saveGameData()
    {
        store.SetInt("FLAGFIRSTLAUNCH", SavedValues.EncodeBool(isFirstLaunch));
        store.SetInt("FLAGFIRSTBONUS", SavedValues.EncodeBool(isFirstBonusCapsule));
        store.SetInt("FLAGGENABLE", SavedValues.EncodeBool(isGEnable));
        store.SetInt("FLAGGCOMP", SavedValues.EncodeBool(isComp));
        store.SetInt("FLAGNOTIFICATION", SavedValues.EncodeBool(isNotificationAsked));
        store.SetInt("CURRENTSERIES", seriesNo);
        store.SetInt("NUMOFCOIN", Math.Min(numOfCoin + paidPlayCost + presentCoinsOwed, numOfCoinMax));
        store.SetInt("NUMOFDROPCOIN", numOfDropingCoin);
        store.SetInt("NUMOFCAPSULE", savedCapsuleCount);
        store.SetInt("NUMOFGETCAPSULE", numOfGetCapsule);
        store.SetInt("NUMOFBUNUSCAPSULE", savedBonusCapsuleCount);
        store.SetInt("NUMOFPAGE", numOfGetPage);
        store.SetInt("NUMOFSAME", numOfGetSame);
        store.SetInt("LOCKLEVEL", lockLevel);
        store.SetInt("TUTORIALSTAGE", tutorialStage);
        store.SetString("LASTDATETIME", lastDateTimeText.Of(lastDateTime));
        store.SetString("CAPSULESPAWNTIME", capsuleSapwnTimeText.Of(capsuleSapwnTime));
        store.SetString("FEVERSPANTIME", feverSpanTimeText.Of(feverSpanTime));
        store.SetString("HAVEITEM", isHaveItemText.Of(isHaveItem));
        store.SetString("HAVESERIES", isHaveSeriesText.Of(isHaveSeries));
        store.SetInt("NEXTITEMNO", nextItemNo);
    }

    // the stored texts are made again only when their values change (the tutorial saves every frame)
    readonly SavedValues.DateTimeText lastDateTimeText = new SavedValues.DateTimeText(), capsuleSapwnTimeText = new SavedValues.DateTimeText(),
        feverSpanTimeText = new SavedValues.DateTimeText();
    readonly SavedValues.IntArrayText isHaveItemText = new SavedValues.IntArrayText(), isHaveSeriesText = new SavedValues.IntArrayText();

    /// <summary>Quitting saves the whole state and flushes it to persistent storage.</summary>
    public void OnApplicationQuit()
    {
        NotePresentAtQuit();
        NoteFeverAtQuit();
        saveGameData();
        store.Flush();
    }
}
