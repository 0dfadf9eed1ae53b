using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Platform;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;
using Mofurin.Game.Scenery;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Scene;

/// <summary>The built stage: each place's handle, and the components the host and tests reach directly.</summary>
public sealed class BuiltStage
{
    public GameObject mainCamera, gameController, soundController, bgmSpeaker, templates;
    public Camera camera;
    public MainCameraScript director;
    public GameControllerScript core;
    public CollectWindow collectWindow;
    public MobileInput mobileInput;
    public GetItem getItem;
    public MachinePlace machine;
    public CoinFieldPlace coinField;
    public BookPlace book;
    public WindowsPlace windows;
    public OpenedCapsuleDisplay display;
    public EffectTemplates effects;
    public CapsuleTemplate capsule;
    public CoinTemplate coin;
    public DemoPanelPlace demoPanel;
    public OpeningPlace opening;
    public AdsPlace ads;
    public Mofurin.Game.Ads.AdMob adMob;
    public SharePlace share;
    public Mofurin.Game.Ads.AboutPanel about;
    public IconAdPlace iconAd;
    public NotifyAskPlace notifyAsk;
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
        for (int i = 0; i < speaker.bgm.Length; i++) speaker.bgm[i] = new AudioClip(ArtPaths.Music[i]);

        var admob = scene.CreateObject("AdMob");
        s.adMob = admob.AddComponent<Mofurin.Game.Ads.AdMob>();
        s.gameController = scene.CreateObject("GameController");
        speaker.gameController = s.gameController;

        // background: three pictures chosen by progress, with the characters living in them
        var back = scene.CreateObject("Back");
        var backScript = back.AddComponent<BackScript>();
        backScript.gameController = s.gameController;
        backScript.backTemplate = BackgroundBuilder.Build(scene, s.templates);

        s.machine = MachineBuilder.Build(scene);
        s.coinField = CoinFieldBuilder.Build(scene, back);
        s.windows = WindowsBuilder.Build(scene, s.templates);
        s.iconAd = IconAdBuilder.Build(scene, s.windows);
        s.display = WindowsBuilder.BuildDisplay(scene);
        s.demoPanel = DemoPanelBuilder.Build(scene, s.windows.ui);
        s.ads = AdsBuilder.Build(scene, s.windows.ui);
        s.book = BookBuilder.Build(scene, s.windows.ui, s.gameController);
        s.opening = OpeningBuilder.Build(scene, s.windows.ui);
        s.notifyAsk = NotifyAskBuilder.Build(scene, s.windows.ui);
        s.collectWindow = s.book.collectWindow;
        s.effects = FieldTemplates.BuildEffects(scene, s.templates);
        s.capsule = FieldTemplates.BuildCapsule(scene, s.templates, s.effects, s.display.getItem);
        s.coin = FieldTemplates.BuildCoin(scene, s.templates, s.effects);

        // tilt switch
        var tilt = scene.CreateObject("MobileInput");
        s.mobileInput = tilt.AddComponent<MobileInput>();
        s.mobileInput.gameController = s.gameController;
        s.mobileInput.GButton = s.windows.GButton;
        s.mobileInput.HelpLabel = s.windows.HelpLabel;
        s.mobileInput.messagePlace = new Vector3(0f, -0.7f, 0f);
        var social = scene.CreateObject("SocialController");
        social.AddComponent<Mofurin.Game.Ads.SocialController>();

        s.core = WireCore(scene, s, backScript);
        s.director = WireDirector(s, social);
        s.getItem = WireGetItem(s);
        s.windows.itemWindowScript.gameController = s.gameController;
        s.windows.mesWindow.collectWindow = s.book.book;
        s.windows.itemWindow.GetComponent<Engine.UI.UIButton>().onClick = s.getItem.itemWindowClose;
        s.windows.hazureButton.GetComponent<Engine.UI.UIButton>().onClick = s.core.hideItems;
        // the main buttons; the bonus and present buttons offer the present box for a video, the fever button fever mode
        s.windows.UFOButton.onClick = s.core.pushPresentBtn;
        s.windows.presentButton.onClick = s.core.pushPresentBtn;
        s.windows.feverButton.onClick = s.core.pushFeverBtn;
        s.windows.feverButtonManager.gameController = s.gameController;
        s.windows.getBtn.GetComponent<Engine.UI.UIButton>().onClick = s.core.openPresentBox;
        WireAdMob(s);
        s.windows.bookButton.onClick = s.director.switchCollectionWindow;
        s.windows.coinButton.onClick = s.director.ScrollToCoinScene;
        s.windows.capsuleButton.onClick = s.director.ScrollToGachaScene;
        s.windows.GButton.onClick = s.mobileInput.switchG;
        s.windows.gameFeatCloseButton.onClick = s.director.closeGameFeatWindow;
        s.windows.skipButton2.onClick = s.director.eventSkip;
        ItemWindowBuilder.Wire(s);
        BookBuilder.Wire(s);
        DemoPanelBuilder.Wire(s);
        OpeningBuilder.Wire(s);
        s.share = ShareBuilder.Build(s, social);
        s.about = AboutBuilder.Build(s);
        AdsBuilder.Wire(s);
        // the book's story button opens the browser over every episode unlocked so far
        s.book.BButton.GetComponent<Engine.UI.UIButton>().onClick = s.director.presentBtnBook;
        return s;
    }

    static GameControllerScript WireCore(Engine.Scene scene, BuiltStage s, BackScript backScript)
    {
        var core = s.gameController.AddComponent<GameControllerScript>();
        var res = scene.services.resources;
        core.itemDataCSV = new TextAsset(ItemTable, res);
        core.seriesDataCSV = new TextAsset(SeriesTable, res);
        core.scenarioDataCSV = new TextAsset(StoryTable, res);

        // coins and capsule stock
        core.numOfCoinMax = Tuning.numOfCoinMax;
        core.numOfDropingCoinMax = Tuning.numOfDropingCoinMax;
        core.COIN_RESPAWN_TIME = Tuning.COIN_RESPAWN_TIME;
        core.NUM_OF_CAPSULE_MAX = Tuning.NUM_OF_CAPSULE_MAX;
        core.CAPSULE_RESPAWN_TIME = Tuning.CAPSULE_RESPAWN_TIME;
        core.isFeverOK = Tuning.isFeverOK;
        core.coinTemplate = s.coin.template;
        core.capsuleTemplate = s.capsule.template;
        core.coinArea = s.coinField.coinArea;
        core.capsulesArea = s.machine.capsulesArea;
        core.coinLabel = s.windows.coinLabel;
        core.remainLabelGF = s.windows.remainLabelGF;
        core.machineSara = s.machine.machineSara;
        core.machineHari = s.machine.machineHari;
        core.mesWindow = s.windows.mesWindow;
        core.noCoinSE = new AudioClip("noCoinSE");
        core.coinSpawnSE = new AudioClip("coinSpawnSE");

        // the draw
        core.numOfUnlockExp = (int[])Tuning.numOfUnlockExp.Clone();
        core.CounterLabel = s.windows.counterLabel;
        core.nopeIcon = s.windows.nopeIcon;
        core.nopeLabel = s.windows.nopeLabel;
        core.nopeMaxLabel = s.windows.nopeMaxLabel;

        // ejection and opening
        core.ejectArea = s.machine.ejectArea;
        core.ejectedCapsule = s.display.ejectedCapsule;
        core.ejectedCapsuleUp = s.display.ejectedCapsuleUp;
        core.ejectedCapsuleDown = s.display.ejectedCapsuleDown;
        core.ejectedCapsuleInside = s.display.ejectedCapsuleInside;
        core.ejectedCapsuleInsideBase = s.display.ejectedCapsuleInsideBase;
        core.outline = (SpriteRenderer[])s.display.outline.Clone();
        core.capsuleDownOrange = ArtPaths.CapsuleDownOrange;
        core.capsuleDownRed = ArtPaths.CapsuleDownRed;
        core.capsuleDownPurple = ArtPaths.CapsuleDownPurple;
        core.capsuleDownGreen = ArtPaths.CapsuleDownGreen;
        core.capsuleDownBlue = ArtPaths.CapsuleDownBlue;
        core.capsuleDownYellow = ArtPaths.CapsuleDownYellow;
        core.fadeBack = s.windows.fadeBack;
        // the dimmer goes with the camera: over the coin field a sheet left at the machine dimmed only the view's top
        var cover = s.windows.fadeBack.gameObject.AddComponent<CoverView>();
        cover.targetCamera = s.camera;
        cover.sheetHeight = StagePainter.FadeBackHeight;
        core.hazureButton = s.windows.hazureButton;
        core.numLabel = s.windows.numLabel;
        core.itemNameLabel2 = s.windows.itemNameLabel2;
        core.itemWindow = s.windows.itemWindow;
        core.getItem = s.display.getItem;
        core.puffParticle = s.effects.puff;
        core.starParticle = s.effects.StarsByRarelyty();
        core.feverButton = s.windows.feverButton;
        core.capsuleOpenSE = new AudioClip("capsuleOpenSE");
        core.newItemSE = new AudioClip("newItemSE");
        core.bonusCapsule2SE = new AudioClip("bonusCapsule2SE");
        for (int i = 0; i < 4; i++) core.catSE[i] = new AudioClip(ArtPaths.CatSE + i);

        // fever mode
        core.feverNyanko = s.windows.feverNyanko;
        core.feverBtnEffectTemplate = s.effects.feverBtnEffect;
        core.fireworksParticle = s.effects.fireworks;
        core.changeParticle = s.effects.changeFlash;
        core.smokeParticle = s.effects.smoke;
        core.feverSE = new AudioClip("feverSE");
        core.feverBtnSE = new AudioClip("feverBtnSE");
        core.capsuleSpawnSE = new AudioClip("capsuleSpawnSE");

        // the present box
        core.REWARD_COIN_SMALL = Tuning.REWARD_COIN_SMALL;
        core.REWARD_COIN_MIDDLE = Tuning.REWARD_COIN_MIDDLE;
        core.REWARD_COIN_BIG = Tuning.REWARD_COIN_BIG;
        var w = s.windows;
        core.bonusPanel = w.bonusPanel;
        core.presentBox = w.presentBox;
        core.presentEffect = w.presentEffect;
        core.getBtn = w.getBtn;
        core.bonusLabel = w.bonusLabel;
        core.bonusLabel2 = w.bonusLabel2;
        core.bonusCoin = w.bonusCoin;
        core.bonusEffect = w.bonusEffect;
        core.bonusBack = w.bonusBack;
        core.buttonBlocker = w.buttonBlocker;
        core.ShareBonusSE = new AudioClip("ShareBonusSE");
        core.boxOpenSE = new AudioClip("boxOpenSE");
        core.coinGetSE = new AudioClip("coinGetSE");

        // the tutorial
        core.tutorial1Template = s.windows.tutorialTemplates[0];
        core.tutorial2Template = s.windows.tutorialTemplates[1];
        core.tutorial3Template = s.windows.tutorialTemplates[2];
        core.tutorial4Template = s.windows.tutorialTemplates[3];
        core.tutorial5Template = s.windows.tutorialTemplates[4];

        // start-up
        core.openningPanel = s.opening.panel;
        core.mainCamera = s.mainCamera;
        core.mobileInput = s.mobileInput;
        core.collectWindow = s.collectWindow;
        core.backScript = backScript;
        core.notifyAsk = s.notifyAsk.notifyAsk;
        s.notifyAsk.notifyAsk.mainCamera = s.mainCamera;
        return core;
    }

    static MainCameraScript WireDirector(BuiltStage s, GameObject social)
    {
        var d = s.mainCamera.AddComponent<MainCameraScript>();
        var w = s.windows;
        d.gameController = s.gameController;
        d.collectWindow = s.book.book;
        d.CollectWindowBtns = s.book.collectWindowBtns;
        d.capsulesArea = s.machine.capsulesArea;
        d.coinArea = s.coinField.coinArea;
        d.presentButton = w.presentButton;
        d.bookButton = w.bookButton;
        d.coinButton = w.coinButton;
        d.capsuleButton = w.capsuleButton;
        d.UFOButton = w.UFOButton;
        d.bonusCoinText = w.bonusCoinText;
        d.itemWindow = w.itemWindow;
        d.itemWindowBackBlocker = w.itemWindowBackBlocker;
        d.buttonBlocker = w.buttonBlocker;
        d.PRButton1 = w.PRButton1;
        d.PRButton2 = w.PRButton2;
        d.ReviewButton = w.ReviewButton;
        d.feverButton = w.feverButton;
        d.feverNyanko = w.feverNyanko;
        d.bonusPanel = w.bonusPanel;
        d.socialController = social;
        d.scorePanel = w.scorePanel;
        d.getItem = s.display.getItem;

        // the lever and the slot
        d.machineLeverBase = s.machine.leverBase;
        d.machineLever = s.machine.lever;
        d.machineLeverShadow = s.machine.leverShadow;
        d.machineLeverCoin = s.machine.leverCoin;
        d.coinInsertArea = s.machine.coinInsertArea;
        d.leverRoteteArea = s.machine.leverRoteteArea;
        d.HelpLabel = w.HelpLabel;
        d.gachaCoinSE = new AudioClip("gachaCoinSE");
        d.gachaSE1 = new AudioClip("gachaSE1");
        d.gachaSE2 = new AudioClip("gachaSE2");
        d.gachaSE3 = new AudioClip("gachaSE3");
        d.buttonPushSE = new AudioClip("buttonPushSE");
        d.bonusStartSE = new AudioClip("bonusStartSE");

        // the events
        d.mesWindow = w.mesWindow;
        d.demoPanel = s.demoPanel.demoPanel;
        d.machine = s.machine.machine;
        d.machineSprite = s.machine.body.GetComponent<SpriteRenderer>();
        d.tudukiLabel = s.demoPanel.tudukiLabel.gameObject;
        d.skipButton2 = w.skipButton2.gameObject;
        d.CounterLabel = w.counterLabel;
        d.BGMSpeaker = s.bgmSpeaker;
        d.compPanelTemplate = w.compPanelTemplate;
        d.machineChangeEffect = s.effects.changeFlash;
        d.compSE = new AudioClip("compSE");

        // the ads and the restock wait window
        d.admob = s.adMob.gameObject;
        d.gameFeatWindow = w.gameFeatWindow;
        d.gameFeatCloseButton = w.gameFeatCloseButton.gameObject;
        d.waitSE = new AudioClip("waitSE");
        return d;
    }

    static void WireAdMob(BuiltStage s)
    {
        var a = s.adMob;
        a.Android_BannerID = Tuning.Android_BannerID;
        a.iOS_BannerID = Tuning.iOS_BannerID;
        a.Android_RectID = Tuning.Android_RectID;
        a.iOS_rectID = Tuning.iOS_rectID;
        a.Android_RectID2 = Tuning.Android_RectID2;
        a.iOS_rectID2 = Tuning.iOS_rectID2;
        a.Android_MovieID = Tuning.Android_MovieID;
        a.iOS_MovieID = Tuning.iOS_MovieID;
        a.isTestMode = Tuning.isTestMode;
        a.mainCamera = s.mainCamera;
        a.gameController = s.gameController;
        a.rewardedVideoObject = s.ads.houseVideoObject;
        a.bannerViewObject = s.ads.bannerView.gameObject;
        a.rectViewObject = s.ads.rectView.gameObject;
        a.rectView2Object = s.ads.rectView2.gameObject;
    }

    static GetItem WireGetItem(BuiltStage s)
    {
        var g = s.display.getItem.GetComponent<GetItem>();
        g.mainCamera = s.mainCamera;
        g.gameController = s.gameController;
        g.ShareLabel = s.windows.ShareLabel;
        g.itemPic = s.windows.itemPic;
        g.ejectedCapsuleInside = s.display.ejectedCapsuleInside.gameObject;
        g.collectWindowBtns = s.book.collectWindowBtns;
        g.collectWindow = s.book.book;
        g.ShareBonusSE = new AudioClip("ShareBonusSE");
        return g;
    }
}
