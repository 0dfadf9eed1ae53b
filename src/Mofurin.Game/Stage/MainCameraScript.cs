using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>
/// The stage director, on the main camera: owns the current scene, the pending event and the play-in-progress flag,
/// moves the view between the machine, the coin field and the book, and turns the pointer into the game's actions.
/// </summary>
public sealed partial class MainCameraScript : Component
{
    public enum SCENE_NAME { CRANE = 0, BONUS = 1, COIN = 2, COLLECTION = 3, OPENNING = 4, GFWINDOW = 5, END = 6 }

    public override int ExecutionOrder => -100;

    /// <summary>The current scene of the stage (the engine's scene is gameObject.scene here).</summary>
    public new SCENE_NAME scene = SCENE_NAME.OPENNING;
    public bool isInPlay;
    public bool isInterstitialADShowing;
    public bool isGFWindowOpend;

    // ---- scene references ----
    public GameObject gameController;
    public GameObject collectWindow, CollectWindowBtns;
    public GameObject capsulesArea, coinArea;
    public UIButton presentButton, bookButton, coinButton, capsuleButton, UFOButton;
    public UILabel bonusCoinText;
    public GameObject itemWindow, itemWindowBackBlocker, buttonBlocker;
    public GameObject PRButton1, PRButton2, ReviewButton;
    public UIButtonStd feverButton;
    public GameObject feverNyanko;
    public GameObject bonusPanel;
    public GameObject socialController;
    public GameObject scorePanel;
    public GameObject getItem;

    // ---- the lever and the slot ----
    public GameObject machineLeverBase, machineLever, machineLeverShadow, machineLeverCoin;
    public GameObject coinInsertArea, leverRoteteArea;
    public UILabel HelpLabel;
    public AudioClip gachaCoinSE, gachaSE1, gachaSE2, gachaSE3, buttonPushSE, bonusStartSE;

    GameControllerScript gameControllerScript;
    GameObject soundController;
    Camera view;
    Ads.SocialController social;

    public GameControllerScript GameCore => gameControllerScript;
    SoundController se => soundController.GetComponent<SoundController>();

    protected override void Start()
    {
        gameControllerScript = gameController.GetComponent<GameControllerScript>();
        soundController = gameObject.scene.Find("SoundController");
        view = GetComponent<Camera>();
        social = socialController.GetComponent<Ads.SocialController>();
        var screen = gameObject.scene.screen;
        if (screen.width > 0 && screen.height / screen.width >= 2) scorePanel.localScale = new System.Numerics.Vector3(0.8f, 0.9f, 0f);
        scene = SCENE_NAME.OPENNING;
        collectWindow.SetActive(false);
        capsuleButton.isEnabled = false;
        bonusCoinTextFadeOut();
        // the hint is for the first coin of a new player; it fades when that coin goes in
        if (gameControllerScript.tutorialStage > (int)GameControllerScript.TUTORIAL_NAME.INSERT_COIN_AFTER) HelpLabel.gameObject.SetActive(false);
    }

    protected override void Update()
    {
        PromotionButtons();
        MoveCamera();
        MoveBook();
        PresentButton();
        HandlePointer();
        FeverButton();
        MainButtons();
        StartPendingEvent();
        Blink();
    }
}
