using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>Tilt gravity: points the physics worlds' gravity the way the device is held while the tilt switch is on.</summary>
public sealed class MobileInput : Component
{
    public GameObject gameController;
    public UIButton GButton;
    public UILabel HelpLabel;
    /// <summary>Where the switch's message is written: its one line of letters (the blank lines follow it) lands mid-page, clear of the counters and the page's title.</summary>
    public Vector3 messagePlace;

    public const float GRAVITY = 9.8f;
    public const string OffMessage = "　　 傾きセンサー【オフ】\n\n\n\n\n\n\n";
    public const string OnMessage = "　　 傾きセンサー【オン】\n\n\n\n\n\n\n";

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

    /// <summary>The gravity of a device held this way: its screen-plane direction at 9.8, none when it lies flat.</summary>
    public static Vector3 GravityOf(Vector3 acceleration, bool tiltOn)
    {
        var a = tiltOn ? acceleration : new Vector3(0f, -1f, 0f);
        a.Z = 0f;
        float length = a.Length();
        return length <= 0.00001f ? Vector3.Zero : a / length * GRAVITY;
    }

    protected override void Update()
    {
        var g = GravityOf(scene.input.acceleration, core.isGEnable);
        scene.physics2D.gravity = new Vector2(g.X, g.Y);
        scene.physics.gravity = g;
    }

    /// <summary>The tilt button: switches tilt, says so for 2.5 s (the button waits meanwhile) and saves.</summary>
    public void switchG()
    {
        GButton.isEnabled = false;
        string message;
        if (core.isGEnable) { disenableG(); message = OffMessage; }
        else { enableG(); message = OnMessage; }
        HelpLabel.text = message;
        HelpLabel.gameObject.localPosition = messagePlace;
        HelpLabel.gameObject.SetActive(true);
        scene.tweens.ValueTo(gameObject, 0f, 1f, helplabelFadein, 0.5f, ease: Ease.linear);
        scene.tweens.ValueTo(gameObject, 1f, 0f, helplabelFadeOut, 0.5f, 2f, Ease.linear);
        core.saveGameData();
    }

    public void helplabelFadein(float val) { HelpLabel.color = new Color(1f, 1f, 1f, val); }

    public void helplabelFadeOut(float val)
    {
        HelpLabel.color = new Color(1f, 1f, 1f, val);
        if (val == 0f)
        {
            HelpLabel.gameObject.SetActive(false);
            GButton.isEnabled = true;
        }
    }
}
