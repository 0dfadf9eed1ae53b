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

    // A present the video has paid for: its fortune is drawn as it pays and its coins are the player's from then on,
    // so the save counts them (see saveGameData) until the box is opened and credits them; a quit or a crash before
    // that loses nothing.
    bool isPresentOwed;
    (int coins, string text, Color color, Color outline) presentFortune;
    /// <summary>The coins of a present paid for and not yet opened: the player's, saved with the count.</summary>
    public int presentCoinsOwed => isPresentOwed ? presentFortune.coins : 0;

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

    /// <summary>The video has paid: what it pays is the player's from now, saved at once, before its close hands it over.</summary>
    public void MovieRewardCallbackFinishedPlaying()
    {
        isFinishedPlaying = true;
        if (isCoupsuleReward) isFeverEarned = true;
        else
        {
            presentFortune = DrawFortune();
            isPresentOwed = true;
        }
        saveGameData();
    }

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

    // the fortunes' red, yellow and blue in the stage's own pastel family, each outlined in its deeper shade
    public static readonly Color GreatFortune = new Color(0.95f, 0.36f, 0.45f, 1f), GreatFortuneOutline = new Color(0.6f, 0.16f, 0.26f, 1f);
    public static readonly Color MiddleFortune = new Color(1f, 0.78f, 0.25f, 1f), MiddleFortuneOutline = new Color(0.7f, 0.42f, 0.08f, 1f);
    public static readonly Color SmallFortune = new Color(0.42f, 0.66f, 0.95f, 1f), SmallFortuneOutline = new Color(0.18f, 0.33f, 0.6f, 1f);

    /// <summary>What a fortune draw of r in [0, 101) pays and says: 2 in 101 大吉, 23 in 101 中吉, the rest 小吉.</summary>
    public static (int coins, string text, Color color, Color outline) Fortune(int r, int small, int middle, int big)
    {
        if (r <= 1) return (big, "大吉", GreatFortune, GreatFortuneOutline);
        if (r <= 24) return (middle, "中吉", MiddleFortune, MiddleFortuneOutline);
        return (small, "小吉", SmallFortune, SmallFortuneOutline);
    }

    (int coins, string text, Color color, Color outline) DrawFortune() => Fortune(random.Range(0, 101), REWARD_COIN_SMALL, REWARD_COIN_MIDDLE, REWARD_COIN_BIG);

    /// <summary>The box opens: the fortune, the coins credited, and 2.5 s later the panel fades away.</summary>
    public void openPresentBox2()
    {
        bonusLabel.gameObject.SetActive(true);
        bonusLabel2.gameObject.SetActive(true);
        bonusCoin.gameObject.SetActive(true);
        bonusEffect.SetActive(true);
        presentEffect.SetActive(false);
        se.playSE(coinGetSE);

        // drawn when the video paid; a box shown by any other way draws it now
        var fortune = isPresentOwed ? presentFortune : DrawFortune();
        isPresentOwed = false;
        bonusLabel2.text = fortune.text;
        bonusLabel2.color = fortune.color;
        bonusLabel2.outline = fortune.outline;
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

    // a present paid and not yet opened at quit: its coins are saved as credited, and the next start has them
    void NotePresentAtQuit()
    {
        if (!isPresentOwed) return;
        log.Log("The present box was still shut at quit: " + presentFortune.text + ", " + presentFortune.coins.ToString(CultureInfo.InvariantCulture) + " coins saved as credited");
    }
}
