using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Timing;
using Mofurin.Engine.Tweening;
using Mofurin.Engine.UI;
using Mofurin.Game.Field;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>
/// Fever mode: the fever button's offer, paid by a rewarded video, turns every capsule in the machine into a
/// flashing bonus capsule and fills the machine with more of them.
/// </summary>
public sealed partial class GameControllerScript
{
    /// <summary>Seconds between one capsule turning bonus (or one added) and the next.</summary>
    public const float FEVER_STEP = 0.14f;

    public GameObject feverNyanko;
    public GameObject feverBtnEffectTemplate;
    public GameObject fireworksParticle, changeParticle, smokeParticle;
    public AudioClip feverSE, feverBtnSE, capsuleSpawnSE;

    /// <summary>A fever press is waiting the second until its video starts: no present press may take the video meanwhile.</summary>
    public bool isFeverPressWaiting { get; private set; }

    // capsules fever mode is still to add; the gauge moves when the last has come
    int feverCapsulesToAdd;

    // Fever a video has paid for is the player's from that moment: until fever mode starts (isFeverEarned) and while
    // it runs (the capsules still to turn and to add), the save counts what is still to come as come, so the next start
    // has a machine full of bonus capsules whatever moment the game ended at.
    bool isFeverEarned;
    // the capsules fever mode has set to turn bonus; one turned, or opened and gone, is no longer to come
    readonly List<GameObject> feverCapsulesToTurn = new List<GameObject>();

    /// <summary>The capsules fever mode is still to add, paid for by its video: the player's, saved with the stock.</summary>
    public int feverCapsulesOwed => isFeverEarned ? Math.Max(0, NUM_OF_CAPSULE_MAX - numOfCapsule) : feverCapsulesToAdd;
    int feverTurnsOwed => isFeverEarned ? NormalCapsulesInMachine() : StillToTurn();
    int savedBonusCapsuleCount => Math.Min(numOfBonusCapsule + feverTurnsOwed + feverCapsulesOwed, NUM_OF_CAPSULE_MAX);

    /// <summary>The offer may be taken now: open in this run, a video ready, the machine or the coin field on the stage and no sequence running.</summary>
    public bool canTakeFeverOffer()
        => isFeverOK && isPreparedMovieReward() && MainCameraScript.FeverOfferScene(mainCameraScript.scene, mainCameraScript.isInterstitialADShowing);

    /// <summary>The fever button's press: the offer is spent and its video starts a second later. Refused, it spends nothing.</summary>
    public void pushFeverBtn()
    {
        if (!canTakeFeverOffer()) return;
        se.playSE(feverBtnSE);
        feverButton.interactable = false;
        scene.tweens.ValueTo(gameObject, 1f, 0f, feverBtnFade, 0.5f, 0f, Ease.linear);
        Invoke(deactivateFeverBtn, 1f);
        isFeverPressWaiting = true;
        isFeverOK = false;
        feverSpanTime = utcNow;
        saveGameData();
        isCoupsuleReward = true;
        Effects.Show(feverBtnEffectTemplate, WorldOfUI(feverNyanko.position));
        if (mainCameraScript.scene != MainCameraScript.SCENE_NAME.CRANE) mainCameraScript.ScrollToGachaScene();
    }

    public void deactivateFeverBtn()
    {
        feverButton.gameObject.SetActive(false);
        isFeverPressWaiting = false;
        ShowMovieRiwerd();
    }

    public void feverBtnFade(float v)
    {
        feverNyanko.GetComponent<UIWidget>().color = new Color(1f, 1f, 1f, v);
        feverButton.GetComponent<UIPanel>().alpha = v;
    }

    /// <summary>The offer ended without a press (its time ran out).</summary>
    public void disappearFeverButton()
    {
        feverButton.gameObject.SetActive(false);
        isFeverOK = false;
        feverSpanTime = utcNow;
        saveGameData();
    }

    /// <summary>Fever mode, a line a step: fireworks at 0, 1 and 2 s; the machine's capsules turn bonus, then the new ones come, 0.14 s apart.</summary>
    public void startFeverMode()
    {
        isFeverEarned = false;
        feverCapsulesToTurn.Clear();
        se.playSE(feverSE);
        Invoke(showFireworks, 0f);
        Invoke(showFireworks, 1f);
        Invoke(showFireworks, 2f);

        int m = 0;
        for (int i = 0; i < capsulesArea.childCount; i++)
        {
            var child = capsulesArea.GetChild(i);
            if (child.isDestroyed || child.name != "Capsule(Clone)" || child.GetComponent<Capsule>().isBonusCapsule) continue;
            StartCoroutine(flashCapsule(child, i * FEVER_STEP));
            feverCapsulesToTurn.Add(child);
            m++;
        }

        if (NUM_OF_CAPSULE_MAX > numOfCapsule) feverCapsulesToAdd += NUM_OF_CAPSULE_MAX - numOfCapsule;
        for (int j = numOfCapsule; j < NUM_OF_CAPSULE_MAX; j++) Invoke(addFlashCapsule, (m + j - numOfCapsule) * FEVER_STEP);
    }

    void EndRestockWait()
    {
        if (mainCameraScript.scene == MainCameraScript.SCENE_NAME.GFWINDOW) mainCameraScript.closeGameFeatWindow();
        mainCameraScript.isGFWindowOpend = false;
    }

    // one capsule turns bonus after its wait; one opened meanwhile is gone and skipped, one ejected still turns
    IEnumerator flashCapsule(GameObject c, float wait)
    {
        yield return new WaitForSeconds(wait);
        if (c.isDestroyed) yield break;
        c.GetComponent<Capsule>().isBonusCapsule = true;
        numOfBonusCapsule++;
        Effects.Show(changeParticle, c.position);
        se.playSE(capsuleSpawnSE);
        saveGameData();
    }

    /// <summary>One more bonus capsule dropped into the machine.</summary>
    public void addFlashCapsule()
    {
        var capsule = MakeCapsule();
        capsule.isBonusCapsule = true;
        numOfBonusCapsule++;
        // the first capsule in an empty machine ends its wait as a restock does
        if (numOfCapsule <= 0) EndRestockWait();
        numOfCapsule++;
        var at = capsule.gameObject.position;
        Effects.Show(changeParticle, at);
        Effects.Show(smokeParticle, at);
        se.playSE(capsuleSpawnSE);
        bool last = feverCapsulesToAdd > 0 && --feverCapsulesToAdd == 0;
        saveGameData();
        if (last) measureCapsules();
    }

    int NormalCapsulesInMachine()
    {
        int n = 0;
        for (int i = 0; i < capsulesArea.childCount; i++)
        {
            var child = capsulesArea.GetChild(i);
            if (!child.isDestroyed && child.name == "Capsule(Clone)" && !child.GetComponent<Capsule>().isBonusCapsule) n++;
        }
        return n;
    }

    int StillToTurn()
    {
        int n = 0;
        foreach (var c in feverCapsulesToTurn)
            if (!c.isDestroyed && !c.GetComponent<Capsule>().isBonusCapsule) n++;
        return n;
    }

    // fever paid and not yet all come at quit: saved as come, and the next start's machine has it
    void NoteFeverAtQuit()
    {
        if (!isFeverEarned && StillToTurn() == 0 && feverCapsulesToAdd == 0) return;
        log.Log("Fever mode was still to come at quit: " + feverTurnsOwed.ToString(CultureInfo.InvariantCulture) + " capsules to turn bonus and "
            + feverCapsulesOwed.ToString(CultureInfo.InvariantCulture) + " to add, saved as come");
    }

    public void showFireworks()
    {
        float x = random.Range(-1f, 1f);
        float y = random.Range(3f, 4f);
        Effects.Show(fireworksParticle, new Vector3(x, y, 0f));
    }

    /// <summary>Where a point of the UI is on the stage, as the camera shows both now.</summary>
    Vector3 WorldOfUI(Vector3 ui)
    {
        var camera = mainCamera.GetComponent<Engine.Rendering.Camera>();
        return camera.ScreenToWorldPoint(camera.UIToScreenPoint(ui));
    }
}
