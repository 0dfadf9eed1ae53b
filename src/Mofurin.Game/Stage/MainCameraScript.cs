using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>The stage director, on the main camera: owns the current scene, the pending event and the play-in-progress flag.</summary>
public sealed partial class MainCameraScript : Component
{
    public enum SCENE_NAME { CRANE = 0, BONUS = 1, COIN = 2, COLLECTION = 3, OPENNING = 4, GFWINDOW = 5, END = 6 }

    public override int ExecutionOrder => -100;

    /// <summary>The current scene of the stage (the engine's scene is gameObject.scene here).</summary>
    public new SCENE_NAME scene = SCENE_NAME.OPENNING;
    public bool isInPlay;
    public bool isGFWindowOpend;

    public GameObject gameController;
    public GameObject collectWindow;
    public GameObject capsulesArea;
    public GameObject coinArea;
    public UIButton bookButton, coinButton, capsuleButton, UFOButton;
    public GameObject itemWindow;
    public GameObject itemWindowBackBlocker;
    public UIButtonStd feverButton;
    public GameObject getItem;

    GameControllerScript gameControllerScript;
    GameObject soundController;

    public GameControllerScript GameCore => gameControllerScript;

    protected override void Start()
    {
        gameControllerScript = gameController.GetComponent<GameControllerScript>();
        soundController = gameObject.scene.Find("SoundController");
        scene = SCENE_NAME.OPENNING;
        collectWindow.SetActive(false);
        capsuleButton.isEnabled = false;
        // the opening sequence comes later: for now it hands over to the machine on the first frame
        startOpenning();
    }

    bool openingHandedOver;

    protected override void Update()
    {
        if (!openingHandedOver)
        {
            openingHandedOver = true;
            endOpenning();
        }
    }
}
