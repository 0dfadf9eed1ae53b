using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Collection;
using Mofurin.Game.Core;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Stage;

/// <summary>The scenes of the stage, the camera and book moves, and which buttons may be pressed.</summary>
public sealed partial class MainCameraScript
{
    public const float MachineViewHeight = 0.3f, CoinViewHeight = -6f;
    public const float CameraSpeed = 40f, BookSpeed = 40f, BookButtonsSpeed = 10f;
    public const float BookShownX = 0f, BookParkedX = -7f, BookButtonsShownX = 0f, BookButtonsParkedX = -2f;
    static readonly Vector3 presentShown = new Vector3(0.4f, 1.6f, 1f), presentHidden = new Vector3(0f, 1.6f, 1f);

    bool itemWindowShown => GetItem.IsShown(itemWindow);

    // 1. the promotion and review buttons
    void PromotionButtons()
    {
        bool capturing = social.capturering;
        if ((scene == SCENE_NAME.CRANE || scene == SCENE_NAME.COIN || scene == SCENE_NAME.GFWINDOW) && eventName == EVENT_NAME.NONE && !capturing)
        {
            PRButton1.SetActive(true);
            PRButton2.SetActive(true);
            ReviewButton.SetActive(false);
        }
        else
        {
            PRButton1.SetActive(false);
            PRButton2.SetActive(false);
            if (scene == SCENE_NAME.COLLECTION) ReviewButton.SetActive(true);
        }
    }

    // 2. the camera: down to the coin field, up to the machine, never past either
    void MoveCamera()
    {
        float dt = gameObject.scene.time.deltaTime;
        var p = gameObject.localPosition;
        float y = CameraHeight(scene, p.Y, dt);
        if (y != p.Y) gameObject.localPosition = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The camera's height a frame later in a scene, at 40 units a second, stopping at its place.</summary>
    public static float CameraHeight(SCENE_NAME scene, float y, float dt)
    {
        switch (scene)
        {
            case SCENE_NAME.COIN:
                if (y > CoinViewHeight) { y -= CameraSpeed * dt; if (y < CoinViewHeight) y = CoinViewHeight; }
                return y;
            case SCENE_NAME.CRANE:
                if (y < MachineViewHeight) { y += CameraSpeed * dt; if (y > MachineViewHeight) y = MachineViewHeight; }
                return y;
            case SCENE_NAME.COLLECTION:
                y += CameraSpeed * dt;
                return y > MachineViewHeight ? MachineViewHeight : y;
            default:
                return y;
        }
    }

    // 3.–4. the book and its button bar slide in from the left and away again
    void MoveBook()
    {
        float dt = gameObject.scene.time.deltaTime;
        var book = collectWindow.localPosition;
        var bar = CollectWindowBtns.localPosition;
        var collect = collectWindow.GetComponent<CollectWindow>();
        if (scene != SCENE_NAME.COLLECTION)
        {
            if (book.X > BookParkedX)
            {
                book.X -= BookSpeed * dt;
                if (book.X <= BookParkedX)
                {
                    book.X = BookParkedX;
                    collect.destroyKeyHolders();
                    collectWindow.SetActive(false);
                }
                collectWindow.localPosition = book;
            }
            if (bar.X > BookButtonsParkedX)
            {
                bar.X -= BookButtonsSpeed * dt;
                // a step can land exactly on the parked place: that is arriving too
                if (bar.X <= BookButtonsParkedX) { bar.X = BookButtonsParkedX; CollectWindowBtns.SetActive(false); }
                CollectWindowBtns.localPosition = bar;
            }
        }
        else
        {
            if (book.X < BookShownX)
            {
                if (book.X == BookParkedX) collect.createCollectScreen();
                book.X += BookSpeed * dt;
                if (book.X > BookShownX) { book.X = BookShownX; capsulesArea.SetActive(false); }
                collectWindow.localPosition = book;
            }
            if (bar.X < BookButtonsShownX)
            {
                bar.X += BookButtonsSpeed * dt;
                if (bar.X > BookButtonsShownX) bar.X = BookButtonsShownX;
                CollectWindowBtns.localPosition = bar;
            }
        }
    }

    // 5. the present button: out while the machine is empty, away otherwise
    void PresentButton()
    {
        var button = presentButton.gameObject;
        var tweens = gameObject.scene.tweens;
        if (scene != SCENE_NAME.CRANE)
        {
            if (button.localScale.X > 0f) tweens.ScaleTo(button, presentHidden, 0.3f, ease: Ease.easeOutBack);
            return;
        }
        if (isInPlay || eventName != EVENT_NAME.NONE) return;
        if (gameControllerScript.numOfCapsule != 0)
        {
            if (button.localScale.X > 0f) tweens.ScaleTo(button, presentHidden, 0.3f, ease: Ease.easeOutBack, onComplete: presentBtnHideComplete);
        }
        else
        {
            if (button.localScale.X == 0f)
            {
                button.SetActive(true);
                tweens.ScaleTo(button, presentShown, 0.3f, ease: Ease.easeOutBack);
            }
            if (!isGFWindowOpend)
            {
                Invoke(openGameFeatWindow, 0.1f);
                isGFWindowOpend = true;
            }
        }
    }

    public void presentBtnHideComplete() { presentButton.gameObject.SetActive(false); }

    // 6. the fever button is offered while a video is ready and the machine runs low, in the machine or the coin field
    void FeverButton()
    {
        var core = gameControllerScript;
        if (!feverButton.gameObject.activeSelf && !core.isFirstBonusCapsule && core.isPreparedMovieReward()
            && core.numOfCapsule <= 5 && core.numOfBonusCapsule <= 2 && core.isFeverOK && FeverOfferScene(scene, isInterstitialADShowing))
            feverButton.gameObject.SetActive(true);
    }

    /// <summary>
    /// The fever offer is shown and taken only over the machine or the coin field with no sequence running: not in
    /// the opening, and not while an unlock holds the book (its scroll back to the machine would pull the book away).
    /// </summary>
    public static bool FeverOfferScene(SCENE_NAME scene, bool sequenceRunning)
        => (scene == SCENE_NAME.CRANE || scene == SCENE_NAME.COIN) && !sequenceRunning;

    /// <summary>What the main buttons may do in a scene: enabled for true, disabled for false, untouched for null.</summary>
    public readonly struct ButtonRule
    {
        public readonly bool? book, coin, machine, bonus, blocker;
        public readonly bool bonusHops;
        public ButtonRule(bool? book, bool? coin, bool? machine, bool? bonus, bool? blocker, bool bonusHops)
        { this.book = book; this.coin = coin; this.machine = machine; this.bonus = bonus; this.blocker = blocker; this.bonusHops = bonusHops; }
    }

    /// <summary>The main buttons' table by scene; "bonus" true means the bonus rule decides.</summary>
    public static ButtonRule RuleOf(SCENE_NAME scene) => scene switch
    {
        SCENE_NAME.CRANE => new ButtonRule(true, true, false, true, false, true),
        SCENE_NAME.COIN => new ButtonRule(true, false, true, true, false, true),
        SCENE_NAME.COLLECTION => new ButtonRule(false, true, true, true, false, false),
        SCENE_NAME.BONUS => new ButtonRule(null, null, null, null, null, false),
        _ => new ButtonRule(false, false, false, false, true, false),  // OPENNING, GFWINDOW, END
    };

    /// <summary>The bonus button may be pressed: out of coins, capsules left, past the first plays, a video ready, no play running.</summary>
    public static bool BonusRule(int coins, int coinsLying, bool bonusPanelShown, int capsules, int opened, bool videoReady, bool inPlay)
        => coins + coinsLying <= 1 && !bonusPanelShown && capsules >= 1 && opened >= 11 && videoReady && !inPlay;

    // 7. the main buttons
    void MainButtons()
    {
        var core = gameControllerScript;
        if (isInterstitialADShowing || bonusPanel.activeSelf || itemWindowShown)
        {
            DisableMainButtons();
            itemWindowBackBlocker.SetActive(true);
        }
        else
        {
            var rule = RuleOf(scene);
            if (rule.book.HasValue) bookButton.isEnabled = rule.book.Value;
            if (rule.coin.HasValue) coinButton.isEnabled = rule.coin.Value;
            if (rule.machine.HasValue) capsuleButton.isEnabled = rule.machine.Value;
            if (rule.bonus.HasValue)
            {
                bool holds = rule.bonus.Value && BonusRule(core.numOfCoin, core.numOfDropingCoin, bonusPanel.activeSelf, core.numOfCapsule,
                                                          core.numOfGetCapsule, core.isPreparedMovieReward(), isInPlay);
                if (rule.bonusHops && holds && !UFOButton.isEnabled) BonusHop();
                UFOButton.isEnabled = holds;
                if (rule.bonus.Value) bonusCoinText.gameObject.SetActive(holds);
            }
            if (rule.blocker.HasValue) itemWindowBackBlocker.SetActive(rule.blocker.Value);
            if (isInPlay) DisableMainButtons();
        }
        if (core.tutorialStage <= (int)GameControllerScript.TUTORIAL_NAME.ITEM_DISC_SHOWING) DisableMainButtons();
    }

    void DisableMainButtons()
    {
        bookButton.isEnabled = false;
        coinButton.isEnabled = false;
        capsuleButton.isEnabled = false;
        UFOButton.isEnabled = false;
    }

    // the bonus button hops when it becomes pressable in the machine or the coin field
    void BonusHop()
    {
        se.playSE(bonusStartSE);
        var tweens = gameObject.scene.tweens;
        tweens.MoveBy(UFOButton.gameObject, new Vector3(0f, 0.1f, 0f), 0.5f, ease: Ease.easeOutSine);
        tweens.MoveBy(UFOButton.gameObject, new Vector3(0f, -0.1f, 0f), 0.5f, 0.5f, Ease.easeOutBounce);
    }

    // ---- scene changes ----

    public void ScrollToCoinScene()
    {
        scene = SCENE_NAME.COIN;
        if (gameControllerScript.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.CHENGE_SCENE_AFTER) gameControllerScript.tutorialStageUp();
        FeverButtonShown(true);
    }

    public void ScrollToGachaScene()
    {
        scene = SCENE_NAME.CRANE;
        capsulesArea.SetActive(true);
        FeverButtonShown(true);
    }

    public void switchCollectionWindow()
    {
        if (scene == SCENE_NAME.COLLECTION || scene == SCENE_NAME.GFWINDOW) return;
        scene = SCENE_NAME.COLLECTION;
        collectWindow.SetActive(true);
        FeverButtonShown(false);
        CollectWindowBtns.SetActive(true);
        getItem.GetComponent<GetItem>().itemWindowClose();
        buttonBlocker.SetActive(false);
    }

    void FeverButtonShown(bool shown)
    {
        if (!feverButton.gameObject.activeSelf) return;
        feverNyanko.SetActive(shown);
        // a button whose offer is spent is fading away: it stays unpressable
        feverButton.interactable = shown && gameControllerScript.isFeverOK;
        // over the book it would lie across the key holders: it waits unseen until the machine is back (a spent
        // one's fade keeps its own transparency)
        if (!shown || gameControllerScript.isFeverOK) feverButton.GetComponent<UIPanel>().alpha = shown ? 1f : 0f;
    }

    /// <summary>The machine scene begins: capsules may be made from now on.</summary>
    public void changeModeToCrane()
    {
        // a press in the frame the opening ended (the book) has left it already: the hand-over must not pull the
        // stage back to the machine under a window opened since (the wait window's ad left over the machine)
        if (scene == SCENE_NAME.OPENNING) scene = SCENE_NAME.CRANE;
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
        // a save that could not be read is said on the screen too: a player started from a menu sees no terminal
        if (gameControllerScript.startNotice != null) mesWindow.showNotice(gameControllerScript.startNotice);
    }

    public void collectWindowHideBtns() { collectWindow.GetComponent<CollectWindow>().hideButtons(); }

    public void closeInterstitialAD() { isInterstitialADShowing = false; }

    // ---- the bonus hint's endless blink ----
    // Out over 1 s after 3 s (ease-in cubic), in over 1 s after 3 s (ease-in-out cubic), again and again: an 8 s
    // cycle played from the clock each frame, so the endless blink makes nothing new as it runs.

    const float BlinkWait = 3f, BlinkFade = 1f;
    double blinkStartedAt;
    bool blinkFadingIn;

    public void bonusCoinTextFadeOut() { blinkStartedAt = gameObject.scene.time.time; blinkFadingIn = false; }

    public void bonusCoinTextFadeIn() { blinkStartedAt = gameObject.scene.time.time; blinkFadingIn = true; }

    void Blink()
    {
        float t = (float)(gameObject.scene.time.time - blinkStartedAt) - BlinkWait;
        if (t < 0f) return;
        float p = t >= BlinkFade ? 1f : t / BlinkFade;
        bonusCoinTextFade(blinkFadingIn ? Easing.Evaluate(Ease.easeInOutCubic, p) : 1f - Easing.Evaluate(Ease.easeInCubic, p));
        if (p < 1f) return;
        if (blinkFadingIn) bonusCoinTextFadeOut(); else bonusCoinTextFadeIn();
    }

    public void bonusCoinTextFade(float val) { bonusCoinText.color = new Color(1f, 1f, 1f, val); }
}
