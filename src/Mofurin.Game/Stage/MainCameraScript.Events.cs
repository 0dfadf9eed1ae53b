using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Stage;

/// <summary>
/// The events that wait for an idle machine scene: a page of the book unlocked, a story episode shown; the
/// completion message, the skip control and the scene's timed operations.
/// </summary>
public sealed partial class MainCameraScript
{
    public enum EVENT_NAME { NONE = 0, UNLOCK = 1, ALIEN = 2 }

    public EVENT_NAME eventName = EVENT_NAME.NONE;
    int lockLevelForEvent;
    public GameObject compPanel;
    public int toSeries;

    public MesWindow mesWindow;
    public GameObject demoPanel;
    public GameObject machine;
    public Engine.Rendering.SpriteRenderer machineSprite;
    public GameObject tudukiLabel;
    public GameObject skipButton;   // optional: the second skip control is the one the stage has
    public GameObject skipButton2;
    public UILabel CounterLabel;
    public GameObject BGMSpeaker;
    public GameObject compPanelTemplate;
    public GameObject machineChangeEffect;
    public AudioClip compSE;

    BGMSpeakerScript music => BGMSpeaker.GetComponent<BGMSpeakerScript>();
    CollectWindow book => collectWindow.GetComponent<CollectWindow>();

    /// <summary>Stores the pending event; it starts when the stage is idle.</summary>
    public void setEventName(EVENT_NAME name) { eventName = name; }

    // 8. a pending event starts only in an idle machine scene: no play, no sequence, the item window parked, no share under way
    void StartPendingEvent()
    {
        if (eventName == EVENT_NAME.NONE || isInterstitialADShowing || isInPlay || itemWindowShown || scene != SCENE_NAME.CRANE || social.IsSharing) return;
        if (eventName == EVENT_NAME.ALIEN) showAlienkDemo();
        else if (eventName == EVENT_NAME.UNLOCK) showUnlockDemo(gameControllerScript.lockLevel);
    }

    // ---- the unlock sequence, a line a step ----

    public void showUnlockDemo(int lockLevel)
    {
        lockLevelForEvent = lockLevel + 1;                     // 0
        book.setPage(lockLevelForEvent);
        scene = SCENE_NAME.COLLECTION;
        collectWindow.SetActive(true);
        CollectWindowBtns.SetActive(true);
        isInterstitialADShowing = true;
        Invoke(collectWindowHideBtns, 0.1f);                   // 0.1
        Invoke(showUnlockDemoCorut, 0.6f);                     // 0.6
        Invoke(showUnlockMessage, 4f);                         // 4
        Invoke(endUnlockDemo, 8f);                             // 8
    }

    public void showUnlockDemoCorut()
    {
        var core = gameControllerScript;
        bool byCount = lockLevelForEvent < core.numOfUnlockExp.Length && core.numOfGetCapsule >= core.numOfUnlockExp[lockLevelForEvent];
        book.unlockDemo(byCount);
    }

    public void showUnlockMessage() { mesWindow.showUnlockMessage(lockLevelForEvent); }

    public void endUnlockDemo()
    {
        scene = SCENE_NAME.CRANE;
        eventName = EVENT_NAME.NONE;
        isInterstitialADShowing = false;
        capsulesArea.SetActive(true);
        gameControllerScript.incLockLevel();
        CounterLabel.color = new Color(0.5f, 0.6f, 1f, 1f);
    }

    // ---- the story demo ----

    public void showAlienkDemo()
    {
        StageDemo(1f);
        Invoke(startAlienDemo, 1f);
    }

    /// <summary>Story demo 0 from its button, staged as an episode is.</summary>
    public void presentBtnBook()
    {
        se.playSE(buttonPushSE);
        StageDemo(2f);
        demoPanel.GetComponent<DemoPanelScript>().StartDemo(0);
    }

    // the machine slides away and the viewer fades in
    void StageDemo(float musicFade)
    {
        isInterstitialADShowing = true;
        scene = SCENE_NAME.CRANE;
        book.hideButtons();
        capsulesArea.SetActive(false);
        coinArea.SetActive(false);
        itemWindowBackBlocker.SetActive(true);
        var tweens = gameObject.scene.tweens;
        tweens.MoveBy(scorePanel, new Vector3(0f, 0.3f, 0f), 2f);
        tweens.MoveBy(machine, new Vector3(0f, -8f, 0f), 2f);
        demoPanel.SetActive(true);
        tweens.ValueTo(gameObject, 0f, 1f, demoPanelFade, 1f, 1f, Engine.Tweening.Ease.linear);
        music.fadeOutBGM2(musicFade);
    }

    /// <summary>The episode the duplicate count has reached.</summary>
    public static int EpisodeFor(int same) => same / Core.GameControllerScript.DEMO_RATE + 1;

    public void startAlienDemo()
    {
        demoPanel.GetComponent<DemoPanelScript>().StartDemo(EpisodeFor(gameControllerScript.numOfGetSame));
        // the skip control is offered as the episode begins, for its 3 s
        showSkipBtn();
    }

    /// <summary>The viewer's close control: the machine comes back and, 2.5 s later, the stage is the machine's again.</summary>
    public void endAlienDemo()
    {
        tudukiLabel.SetActive(false);
        var tweens = gameObject.scene.tweens;
        tweens.MoveBy(scorePanel, new Vector3(0f, -0.3f, 0f), 2f);
        tweens.ValueTo(gameObject, 1f, 0f, demoPanelFade, 1f, 0f, Engine.Tweening.Ease.linear);
        tweens.MoveBy(machine, new Vector3(0f, 8f, 0f), 2f);
        demoPanel.GetComponent<DemoPanelScript>().EndDemoGif();
        Invoke(endAlienDemoComplate, 2.5f);
    }

    public void endAlienDemoComplate()
    {
        gameObject.scene.time.timeScale = 1f;
        HideSkipButtons();
        scene = SCENE_NAME.CRANE;
        eventName = EVENT_NAME.NONE;
        isInterstitialADShowing = false;
        capsulesArea.SetActive(true);
        coinArea.SetActive(true);
        demoPanel.SetActive(false);
        itemWindowBackBlocker.SetActive(false);
        tudukiLabel.SetActive(true);
        music.fadeInBGM(2f);
        if (gameControllerScript.numOfGetSame / Core.GameControllerScript.DEMO_RATE == 1) requestStoreReview();
    }

    public void demoPanelFade(float val)
    {
        demoPanel.GetComponent<UIWidget>().color = new Color(0f, 0f, 0f, val);
        if (scene == SCENE_NAME.CRANE) feverButton.interactable = val <= 0f && gameControllerScript.isFeverOK;
    }

    // ---- the skip control ----

    public void showSkipBtn()
    {
        if (skipButton != null) skipButton.SetActive(true);
        skipButton2.SetActive(true);
        Invoke(hideSkipBtn, 3f);
    }

    public void hideSkipBtn() { HideSkipButtons(); }

    /// <summary>Everything timed runs seven times faster until the demo ends.</summary>
    public void eventSkip()
    {
        gameObject.scene.time.timeScale = 7f;
        HideSkipButtons();
    }

    void HideSkipButtons()
    {
        if (skipButton != null) skipButton.SetActive(false);
        skipButton2.SetActive(false);
    }

    // ---- the completion message, once ----

    public void showCompMess()
    {
        var core = gameControllerScript;
        if (core.getNumberOfHavingItem() != core.MAX_ITEM || core.isComp) return;
        se.playSE(compSE);
        compPanel = gameObject.scene.Instantiate(compPanelTemplate);
        compPanel.SetActive(true);
        scene = SCENE_NAME.END;
        Invoke(closeCompMess, 8f);
        core.isComp = true;
        core.saveGameData();
    }

    public void closeCompMess()
    {
        gameObject.scene.Destroy(compPanel);
        compPanel = null;
        switchCollectionWindow();
    }

    // ---- the scene's timed operations ----

    public void flashingMachine(float val)
    {
        machineSprite.color = new Color(val, val, val, 1f);
        Invoke(replayBGM, 2.32f);
    }

    public void replayBGM() { music.playBGM(BGMSpeakerScript.BGM_NAME.BGM_NORMAL); }

    public void changeSeriesEffect()
    {
        var effect = Effects.Show(machineChangeEffect, new Vector3(0f, -4f, 0f));
        effect.localScale = new Vector3(3f, 100f, 0f);
    }
}
