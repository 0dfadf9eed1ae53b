using Mofurin.Engine;

namespace Mofurin.Game.Stage;

/// <summary>The scenes of the stage and the moves between them.</summary>
public sealed partial class MainCameraScript
{
    /// <summary>The machine scene begins: capsules may be made from now on.</summary>
    public void changeModeToCrane()
    {
        scene = SCENE_NAME.CRANE;
        gameControllerScript.isCanCapsuleSpawn = true;
    }

    public void startOpenning()
    {
        capsulesArea.SetActive(false);
        bookButton.isEnabled = false;
        UFOButton.isEnabled = false;
        itemWindowBackBlocker.SetActive(true);
        scene = SCENE_NAME.OPENNING;
    }

    /// <summary>The opening has ended: the machine fills with its saved capsules, and 2 s later the machine scene begins.</summary>
    public void endOpenning()
    {
        Invoke(changeModeToCrane, 2f);
        capsulesArea.SetActive(true);
        gameControllerScript.respawnCapsuleForInit();
        showBannerAD();
        bookButton.isEnabled = true;
        UFOButton.isEnabled = true;
        itemWindowBackBlocker.SetActive(false);
        gameObject.scene.time.timeScale = 1f;
    }
}
