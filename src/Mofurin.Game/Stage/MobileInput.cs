using Mofurin.Engine;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>Tilt gravity: points the physics worlds' gravity the way the device is held while the tilt switch is on.</summary>
public sealed class MobileInput : Component
{
    public GameObject gameController;
    public UIButton GButton;
    public UILabel HelpLabel;

    public const float GRAVITY = 9.8f;

    GameControllerScript core => gameController.GetComponent<GameControllerScript>();

    public void enableG()
    {
        core.isGEnable = true;
        GButton.normalSprite = "btn_g";
    }

    public void disenableG()
    {
        core.isGEnable = false;
        GButton.normalSprite = "btn_g2";
    }
}
