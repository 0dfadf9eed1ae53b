using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>The stage director, on the main camera: owns the current scene, the pending event and the play-in-progress flag.</summary>
public sealed class MainCameraScript : Component
{
    public enum SCENE_NAME { CRANE = 0, BONUS = 1, COIN = 2, COLLECTION = 3, OPENNING = 4, GFWINDOW = 5, END = 6 }

    public enum EVENT_NAME { NONE = 0, UNLOCK = 1, ALIEN = 2 }

    public override int ExecutionOrder => -100;

    /// <summary>The current scene of the stage (the engine's scene is gameObject.scene here).</summary>
    public new SCENE_NAME scene = SCENE_NAME.OPENNING;
    public EVENT_NAME eventName = EVENT_NAME.NONE;
    public bool isInPlay;
    public bool isGFWindowOpend;

    public GameObject gameController;
    public GameObject collectWindow;
    public UIButton capsuleButton;

    GameControllerScript gameControllerScript;
    GameObject soundController;

    public GameControllerScript GameCore => gameControllerScript;

    /// <summary>Stores the pending event; it starts when the stage is idle.</summary>
    public void setEventName(EVENT_NAME name) { eventName = name; }

    protected override void Start()
    {
        gameControllerScript = gameController?.GetComponent<GameControllerScript>();
        soundController = gameObject.scene.Find("SoundController");
        scene = SCENE_NAME.OPENNING;
        collectWindow?.SetActive(false);
        if (capsuleButton != null) capsuleButton.isEnabled = false;
    }
}
