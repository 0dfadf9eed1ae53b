using System;
using System.Globalization;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Ads;
using Mofurin.Game.Field;

namespace Mofurin.Game.Core;

/// <summary>
/// The rewarded video's outcome and the present box it pays with: a fortune draw of coins (大吉, 中吉, 小吉); and the
/// coins of the share bonus.
/// </summary>
public sealed partial class GameControllerScript
{
    public int REWARD_COIN_SMALL, REWARD_COIN_MIDDLE, REWARD_COIN_BIG;

    /// <summary>The current video pays fever mode rather than the present box.</summary>
    public bool isCoupsuleReward;
    /// <summary>The current video reached its reward.</summary>
    public bool isFinishedPlaying;
    /// <summary>The reward handed to the next frame: 0 none, 1 the present box, 2 fever mode.</summary>
    public int rewardKind;

    public GameObject bonusPanel;
    public UIWidget presentBox;
    public GameObject presentEffect;
    public GameObject getBtn;
    public UILabel bonusLabel, bonusLabel2;
    public UIWidget bonusCoin;
    public GameObject bonusEffect;
    public UIWidget bonusBack;
    public GameObject buttonBlocker;
    public AudioClip ShareBonusSE, boxOpenSE, coinGetSE;

    // the box is shown and its coins not yet drawn: a quit draws and credits them
    bool isPresentBoxWaiting;

    AdMob adMob => admob.GetComponent<AdMob>();

    /// <summary>A rewarded video is loaded and ready to be shown.</summary>
    public bool isPreparedMovieReward() => adMob.isPreparedMovieReward();

    /// <summary>The present offer's press (the bonus and present buttons). While a fever press waits for its video it does nothing.</summary>
    public void pushPresentBtn()
    {
        if (isFeverPressWaiting) return;
        isCoupsuleReward = false;
        ShowMovieRiwerd();
    }

    public void ShowMovieRiwerd()
    {
        isFinishedPlaying = false;
        if (!isPreparedMovieReward()) return;
        mainCameraScript.hideBannerAD();
        adMob.PlayRewardBasedVideo();
    }

    public void MovieRewardCallbackFinishedPlaying() { isFinishedPlaying = true; }

    public void MovieRewardCallbackAdClose()
    {
        if (isFinishedPlaying) rewardKind = isCoupsuleReward ? 2 : 1;
        mainCameraScript.showBannerAD();
    }

    // step 5 of the frame: the reward the last close handed over
    void TakeReward()
    {
        if (rewardKind == 1) addCoinFromTapjoy();
        else if (rewardKind != 0) startFeverMode();
        rewardKind = 0;
    }

    /// <summary>Shows the present box over the dimming stage; every other button waits behind the blocker.</summary>
    public void addCoinFromTapjoy()
    {
        bonusPanel.SetActive(true);
        buttonBlocker.SetActive(true);
        // over the wait window the box would lie under its centre ad, out of reach: the ad steps aside meanwhile
        if (mainCameraScript.scene == Stage.MainCameraScript.SCENE_NAME.GFWINDOW) mainCameraScript.HideMovieNative();
        isPresentBoxWaiting = true;
        se.playSE(ShareBonusSE);
        scene.tweens.ValueTo(gameObject, 0f, 0.7f, bonusBacklFade, 0.5f, 0.2f, Ease.linear);
    }

    /// <summary>The box's press: it shakes, and opens 1.5 s later.</summary>
    public void openPresentBox()
    {
        se.playSE(boxOpenSE);
        getBtn.SetActive(false);
        bonusPanel.GetComponent<Animator>().enabled = false;
        scene.tweens.ShakePosition(bonusPanel, new Vector3(0.1f, 0f, 0f), 1f);
        Invoke(openPresentBox2, 1.5f);
    }

    /// <summary>What a fortune draw of r in [0, 101) pays and says: 2 in 101 大吉, 23 in 101 中吉, the rest 小吉.</summary>
    public static (int coins, string text, Color color) Fortune(int r, int small, int middle, int big)
    {
        if (r <= 1) return (big, "大吉", new Color(1f, 0f, 0f, 1f));
        if (r <= 24) return (middle, "中吉", new Color(1f, 1f, 0f, 1f));
        return (small, "小吉", new Color(0f, 0f, 1f, 1f));
    }

    (int coins, string text, Color color) DrawFortune() => Fortune(random.Range(0, 101), REWARD_COIN_SMALL, REWARD_COIN_MIDDLE, REWARD_COIN_BIG);

    /// <summary>The box opens: the fortune, the coins credited, and 2.5 s later the panel fades away.</summary>
    public void openPresentBox2()
    {
        bonusLabel.gameObject.SetActive(true);
        bonusLabel2.gameObject.SetActive(true);
        bonusCoin.gameObject.SetActive(true);
        bonusEffect.SetActive(true);
        presentEffect.SetActive(false);
        se.playSE(coinGetSE);

        var fortune = DrawFortune();
        isPresentBoxWaiting = false;
        bonusLabel2.text = fortune.text;
        bonusLabel2.color = fortune.color;
        bonusLabel.text = "+" + fortune.coins.ToString(CultureInfo.InvariantCulture);
        getBonusCoin(fortune.coins);

        var tw = scene.tweens;
        tw.ValueTo(gameObject, 1f, 0f, bonusLabelFade, 0.5f, 2f, Ease.linear, resetBonusPanel);
        tw.ValueTo(gameObject, 1f, 0f, bonusPanelFade, 0.5f, 1.5f, Ease.linear);
        tw.ValueTo(gameObject, 0.7f, 0f, bonusBacklFade, 1f, 2f, Ease.linear);
    }

    public void resetBonusPanel()
    {
        bonusPanel.SetActive(false);
        if (mainCameraScript.scene == Stage.MainCameraScript.SCENE_NAME.GFWINDOW) mainCameraScript.PlayMovieNative();
        bonusLabel.gameObject.SetActive(false);
        bonusLabel2.gameObject.SetActive(false);
        bonusCoin.gameObject.SetActive(false);
        bonusEffect.SetActive(false);
        getBtn.SetActive(true);
        presentEffect.SetActive(true);
        var animator = bonusPanel.GetComponent<Animator>();
        animator.enabled = true;
        animator.Play(PresentBoxIdle);
        bonusLabel.color = Color.white;
        bonusLabel2.color = Color.white;
        bonusCoin.color = Color.white;
        presentBox.color = Color.white;
        bonusBack.color = new Color(0f, 0f, 0f, 0f);
        buttonBlocker.SetActive(false);
    }

    /// <summary>The state of the present panel's animation that plays while the box waits.</summary>
    public const string PresentBoxIdle = "Idle";

    /// <summary>A fortune win, up to the most a player may hold; the coin label flashes yellow and swells.</summary>
    public void getBonusCoin(int val)
    {
        numOfCoin = Math.Min(numOfCoin + val, numOfCoinMax);
        saveGameData();
        coinLabel.color = new Color(1f, 1f, 0f, 1f);
        scene.tweens.ScaleTo(coinLabel.gameObject, new Vector3(3f, 3f, 0f), 0.5f);
        scene.tweens.ScaleTo(coinLabel.gameObject, new Vector3(2f, 2f, 0f), 0.5f, 1f);
        Invoke(resetCoinLabelColor, 2f);
    }

    /// <summary>The share bonus: coins up to the most a player may hold, the coin sound and a yellow flash of the count.</summary>
    public void addBonusCoin(int val)
    {
        numOfCoin = Math.Min(numOfCoin + val, numOfCoinMax);
        saveGameData();
        se.playSE(coinGetSE);
        coinLabel.color = new Color(1f, 1f, 0f, 1f);
        Invoke(resetCoinLabelColor, 2f);
    }

    public void bonusLabelFade(float v)
    {
        var c = new Color(1f, 1f, 1f, v);
        bonusLabel.color = c;
        bonusLabel2.color = c;
        bonusCoin.color = c;
    }

    public void bonusPanelFade(float v) { presentBox.color = new Color(1f, 1f, 1f, v); }

    public void bonusBacklFade(float v) { fadeBack.color = new Color(0.5f, 0.5f, 0.5f, v); }

    /// <summary>Opens the restock wait window; for binding in the scene.</summary>
    public void openGameFeatWindow() { mainCameraScript.openGameFeatWindow(); }

    /// <summary>
    /// Gives the machine bonus capsules: new ones while there is room for all of them, else turns that many of the
    /// capsules in it into bonus capsules; each is counted. For binding in the scene.
    /// </summary>
    public void addBonusCapsule(int val)
    {
        if (NUM_OF_CAPSULE_MAX - numOfCapsule < val)
        {
            for (int i = 0; i < capsulesArea.childCount && val > 0; i++)
            {
                var child = capsulesArea.GetChild(i);
                if (child.isDestroyed || child.name != "Capsule(Clone)") continue;
                var capsule = child.GetComponent<Capsule>();
                if (capsule.isBonusCapsule) continue;
                capsule.isBonusCapsule = true;
                numOfBonusCapsule++;
                val--;
            }
        }
        else
        {
            for (int i = 0; i < val; i++)
            {
                MakeCapsule().isBonusCapsule = true;
                numOfBonusCapsule++;
                numOfCapsule++;
            }
            measureCapsules();
        }
        se.playSE(capsuleSpawnSE);
        if (isFirstBonusCapsule)
        {
            mesWindow.showBonusCapsuleMessage();
            isFirstBonusCapsule = false;
        }
        saveGameData();
    }

    // a box shown at quit (or handed over and not yet shown) is opened now: the video was watched, its coins are the player's
    void OpenWaitingPresentBox()
    {
        if (rewardKind != 1 && !isPresentBoxWaiting) return;
        if (rewardKind == 1) rewardKind = 0;
        isPresentBoxWaiting = false;
        var fortune = DrawFortune();
        numOfCoin = Math.Min(numOfCoin + fortune.coins, numOfCoinMax);
        log.Log("The present box was still shut at quit: " + fortune.text + ", " + fortune.coins.ToString(CultureInfo.InvariantCulture) + " coins credited");
    }
}
