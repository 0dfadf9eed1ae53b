using Mofurin.Engine;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Core;

namespace Mofurin.Game.Stage;

/// <summary>
/// The opening played over the whole stage at every start: the maker's logo, then the three-picture prologue with
/// its own music on the first start, or only the title on later ones; it hands the stage to the director and
/// removes itself. On the first start it also fades in the tutorial's first hint.
/// </summary>
public sealed class OpenningScript : Component
{
    public UIWidget openningFront;
    public UIWidget openningStory1, openningStory2, openningStory3;
    public UIWidget logo;
    public UIWidget QTlogo;
    public GameObject BGMSpeaker;
    public GameObject gameController;
    public GameObject mainCamera;
    public UILabel HelpLabel;
    public GameObject itemWindowBackBlocker;

    GameControllerScript core;
    MainCameraScript director;
    BGMSpeakerScript music;

    protected override void Start()
    {
        core = gameController.GetComponent<GameControllerScript>();
        director = mainCamera.GetComponent<MainCameraScript>();
        music = BGMSpeaker.GetComponent<BGMSpeakerScript>();
        director.startOpenning();
        var tw = scene.tweens;
        tw.ValueTo(gameObject, 1f, 0f, QTLogoFadeOut, 1f, 2f);
        if (core.isFirstLaunch) FirstStart(tw); else LaterStart(tw);
    }

    // a line a step: value tweens (from, to, callback, duration, delay) and timed steps (step, delay)
    void FirstStart(TweenRunner tw)
    {
        openningStory1.gameObject.SetActive(true);
        openningStory2.gameObject.SetActive(true);
        openningStory3.gameObject.SetActive(true);
        // the hint waits under the prologue until it fades in with the hand-over
        HelpLabel.gameObject.SetActive(false);
        tw.ValueTo(gameObject, 1f, 0f, openingFrontFadeOut, 2f, 0f, Ease.linear);
        Invoke(playOpeningBGM, 1f);
        tw.ValueTo(gameObject, 1f, 0f, openingStory1FadeOut, 3f, 6f, Ease.linear);
        tw.ValueTo(gameObject, 1f, 0f, openingStory2FadeOut, 3f, 14f, Ease.linear);
        tw.ValueTo(gameObject, 1f, 0f, openingStory3FadeOut, 1.5f, 20f, Ease.linear);
        tw.ValueTo(gameObject, 0f, 1f, logoFadein, 1f, 20f, Ease.linear);
        tw.ValueTo(gameObject, 1f, 0f, BGMFadeOut, 2.5f, 22f, Ease.linear);
        tw.ValueTo(gameObject, 1f, 0f, openingStory4FadeOut, 2f, 23f, Ease.linear);
        Invoke(activateMachine, 24f);
        Invoke(playMainBGM, 25f);
        tw.ValueTo(gameObject, 1f, 0f, logoFadein, 1f, 25f, Ease.linear);
        Invoke(deactivateOpenning, 28f);
    }

    void LaterStart(TweenRunner tw)
    {
        itemWindowBackBlocker.SetActive(false);
        tw.ValueTo(gameObject, 0f, 1f, logoFadein, 1f, 2f, Ease.linear);
        tw.ValueTo(gameObject, 1f, 0f, frontPanelFadeOut, 1f, 2f, Ease.linear);
        Invoke(playMainBGM, 2f);
        Invoke(activateMachine, 2f);
        tw.ValueTo(gameObject, 1f, 0f, logoFadein, 1f, 3.5f, Ease.linear);
        Invoke(deactivateOpenning, 4.5f);
    }

    // ---- timed steps ----

    public void playOpeningBGM() { music.playBGM(BGMSpeakerScript.BGM_NAME.BGM_OPENNING); }

    public void playMainBGM()
    {
        itemWindowBackBlocker.SetActive(false);
        music.setBGMVolume(1f);
        music.playBGM(BGMSpeakerScript.BGM_NAME.BGM_NORMAL);
    }

    public void activateMachine()
    {
        director.endOpenning();
        if (!core.isFirstLaunch) return;
        HelpLabel.gameObject.SetActive(true);
        scene.tweens.ValueTo(gameObject, 0f, 1f, helplabelFadein, 0.5f, 0f, Ease.linear);
    }

    /// <summary>The opening has been seen through: every later start is the short one (saved with the next save).</summary>
    public void deactivateOpenning()
    {
        core.isFirstLaunch = false;
        scene.Destroy(gameObject);
    }

    // ---- per-step callbacks ----

    public void QTLogoFadeOut(float val) { QTlogo.color = new Color(1f, 1f, 1f, val); }
    public void openingFrontFadeOut(float val) { openningFront.color = new Color(0f, 0f, 0f, val); }
    public void frontPanelFadeOut(float val) { openningFront.color = new Color(0f, 0f, 0f, val); }
    public void openingStory1FadeOut(float val) { openningStory1.color = new Color(1f, 1f, 1f, val); }
    public void openingStory2FadeOut(float val) { openningStory2.color = new Color(1f, 1f, 1f, val); }
    public void openingStory3FadeOut(float val) { openningStory3.color = new Color(val, val, val, 1f); }
    public void openingStory4FadeOut(float val) { openningStory3.color = new Color(0f, 0f, 0f, val); }
    public void logoFadein(float val) { logo.color = new Color(1f, 1f, 1f, val); }
    public void helplabelFadein(float val) { HelpLabel.color = new Color(1f, 1f, 1f, val); }
    public void BGMFadeOut(float val) { music.setBGMVolume(val); }
}
