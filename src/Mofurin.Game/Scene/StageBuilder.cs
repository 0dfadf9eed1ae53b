using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Scenery;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Scene;

/// <summary>The objects of the built stage that the host and tests reach directly.</summary>
public sealed class BuiltStage
{
    public GameObject mainCamera, gameController, soundController, bgmSpeaker, templates;
    public Camera camera;
    public MainCameraScript director;
    public GameControllerScript core;
    public CollectWindow collectWindow;
    public MobileInput mobileInput;
    public LayoutObjects layout;
}

/// <summary>Builds the stage: every object, template, reference and tuning value, as a scene editor would hold them.</summary>
public static class StageBuilder
{
    public const string ItemTable = "data/items.csv";
    public const string SeriesTable = "data/series.csv";
    public const string StoryTable = "data/scenario.csv";

    public static BuiltStage Build(Engine.Scene scene)
    {
        var s = new BuiltStage();
        IResources res = scene.services.resources;

        // templates live under an inactive root: their components never run, their copies do
        s.templates = scene.CreateObject("Templates");
        s.templates.SetActive(false);

        s.mainCamera = scene.CreateObject("Main Camera");
        s.mainCamera.localPosition = new Vector3(0f, 0.3f, -10f);
        s.camera = s.mainCamera.AddComponent<Camera>();
        s.mainCamera.AddComponent<Scale2dCamera>();

        s.soundController = scene.CreateObject("SoundController");
        s.soundController.AddComponent<AudioSource>();
        s.soundController.AddComponent<SoundController>();

        s.bgmSpeaker = scene.CreateObject("BGMSpeaker");
        var music = s.bgmSpeaker.AddComponent<AudioSource>();
        music.loop = true;
        var speaker = s.bgmSpeaker.AddComponent<BGMSpeakerScript>();
        for (int i = 0; i < speaker.bgm.Length; i++) speaker.bgm[i] = new AudioClip(((BGMSpeakerScript.BGM_NAME)i).ToString());

        scene.CreateObject("AdMob");

        s.gameController = scene.CreateObject("GameController");

        // background: three pictures chosen by progress
        var back = scene.CreateObject("Back");
        var backScript = back.AddComponent<BackScript>();
        backScript.gameController = s.gameController;
        backScript.backTemplate = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            var t = scene.CreateObject("Back" + i, s.templates);
            t.localPosition = new Vector3(0f, 0.3f, 5f);
            var sr = t.AddComponent<SpriteRenderer>();
            sr.sprite = Art.ArtPaths.Backs[i];
            sr.sortingLayerName = "Back";
            backScript.backTemplate[i] = t;
        }

        // the machine and its stock gauge
        var machine = scene.CreateObject("Machine");
        machine.localPosition = new Vector3(0f, 0.3f, 0f);
        var sara = scene.CreateObject("machineSara", machine);
        sara.localPosition = new Vector3(1.9f, 2.9f, 0f);
        var hari = scene.CreateObject("machineHari", sara);

        var capsulesArea = scene.CreateObject("CapsulesArea");
        var capsule = scene.CreateObject("Capsule", s.templates);
        capsule.AddComponent<SpriteRenderer>().sprite = Art.ArtPaths.CapsuleOrange;

        var coinArea = scene.CreateObject("CoinArea");
        var coin = scene.CreateObject("Coin", s.templates);
        var coinSprite = coin.AddComponent<SpriteRenderer>();
        coinSprite.sprite = "Stage/coinYellow";
        coinSprite.sortingLayerName = "Field";
        coin.AddComponent<Coin>();

        // the book and the opening panel
        var book = scene.CreateObject("CollectWindow");
        book.localPosition = new Vector3(-7f, 0.3f, 0f);
        s.collectWindow = book.AddComponent<CollectWindow>();
        s.collectWindow.gameController = s.gameController;
        var openning = scene.CreateObject("OpenningPanel");
        openning.SetActive(false);

        // labels of the counters
        var ui = scene.CreateObject("UI");
        // counters read in the coin label's resting blue, outlined in white so they stand out on the pastel stage
        UILabel Label(string name, Vector3 at)
        {
            var go = scene.CreateObject(name, ui);
            go.localPosition = at;
            var label = go.AddComponent<UILabel>();
            label.color = new Color(0.5f, 0.6f, 1f, 1f);
            label.outline = Color.white;
            label.fontSize = 0.42f;
            return label;
        }
        var coinLabel = Label("CoinLabel", new Vector3(-2.2f, 4.4f, 0f));
        var counterLabel = Label("CounterLabel", new Vector3(2.2f, 4.4f, 0f));
        var nopeIcon = scene.CreateObject("nopeIcon", ui);
        var nopeLabel = Label("nopeLabel", new Vector3(1.6f, 3.9f, 0f));
        var nopeMaxLabel = Label("nopeMaxLabel", new Vector3(2.3f, 3.9f, 0f));
        var remainLabel = Label("remainLabelGF", new Vector3(0f, 0.5f, 0f));

        // tilt switch
        var tilt = scene.CreateObject("MobileInput");
        s.mobileInput = tilt.AddComponent<MobileInput>();
        s.mobileInput.gameController = s.gameController;
        var gButton = scene.CreateObject("GButton", ui);
        s.mobileInput.GButton = gButton.AddComponent<UIButton>();

        // the game core and the stage director
        var core = s.gameController.AddComponent<GameControllerScript>();
        s.core = core;
        core.itemDataCSV = new TextAsset(ItemTable, res);
        core.seriesDataCSV = new TextAsset(SeriesTable, res);
        core.scenarioDataCSV = new TextAsset(StoryTable, res);
        core.numOfCoinMax = Tuning.numOfCoinMax;
        core.numOfDropingCoinMax = Tuning.numOfDropingCoinMax;
        core.COIN_RESPAWN_TIME = Tuning.COIN_RESPAWN_TIME;
        core.NUM_OF_CAPSULE_MAX = Tuning.NUM_OF_CAPSULE_MAX;
        core.CAPSULE_RESPAWN_TIME = Tuning.CAPSULE_RESPAWN_TIME;
        core.numOfUnlockExp = (int[])Tuning.numOfUnlockExp.Clone();
        core.coinTemplate = coin;
        core.capsuleTemplate = capsule;
        core.coinArea = coinArea;
        core.capsulesArea = capsulesArea;
        core.coinLabel = coinLabel;
        core.remainLabelGF = remainLabel;
        core.machineSara = sara;
        core.machineHari = hari;
        core.CounterLabel = counterLabel;
        core.nopeIcon = nopeIcon;
        core.nopeLabel = nopeLabel;
        core.nopeMaxLabel = nopeMaxLabel;
        core.openningPanel = openning;
        core.mainCamera = s.mainCamera;
        core.mobileInput = s.mobileInput;
        core.collectWindow = s.collectWindow;
        core.backScript = backScript;

        s.layout = StageLayout.Build(scene, back, machine, sara, hari, capsulesArea, coinArea, ui);

        s.director = s.mainCamera.AddComponent<MainCameraScript>();
        s.director.gameController = s.gameController;
        s.director.collectWindow = book;
        s.director.capsuleButton = s.layout.capsuleButton.GetComponent<UIButton>();
        return s;
    }
}
