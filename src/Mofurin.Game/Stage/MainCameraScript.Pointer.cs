using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;

namespace Mofurin.Game.Stage;

/// <summary>
/// The pointer as the player's finger: the coin field swept, the lever held until it has turned, the slot and the
/// key holders pressed, the capsule in the outlet tapped. A press that a button of the interface took (the input's
/// pressTakenByUI, from the press until its release) is the interface's alone: none of these looks behind it.
/// </summary>
public sealed partial class MainCameraScript
{
    public const float LEVER_STEP = 20f;
    const float Rad2Deg = 57.29578f;

    bool mouseIsUp = true;
    bool isRotated;
    bool isFinish;
    float rotZ_base;
    Vector3 diff;
    float rotZ_def;
    float rotZ_prev;
    int seStat;

    static readonly Color slotCoinHidden = new Color(0.5f, 0.5f, 0.5f, 0f);

    void HandlePointer()
    {
        var input = gameObject.scene.input;
        bool forWorld = !input.pressTakenByUI;
        if (input.pointerHeld && forWorld)
        {
            CoinField(input.pointerPosition);
            Lever(input.pointerPosition);
        }
        if (!input.pointerHeld) Release();
        if (input.pointerDown && forWorld)
        {
            Press(input.pointerPosition);
            CapsuleTap(input.pointerPosition);
        }
    }

    Vector3 WorldAt(Vector2 screen) => view.ScreenToWorldPoint(screen);

    /// <summary>The first of the scene's hit areas under the pointer, by the ray from the camera.</summary>
    GameObject ScenePick(Vector2 screen)
    {
        var hit = gameObject.scene.physics.Pick(WorldAt(screen));
        return hit == null ? null : hit.gameObject;
    }

    /// <summary>The play field's area under the pointer: nothing unless one contains the point, then the first straight below it.</summary>
    GameObject FlatPick(Vector2 screen)
    {
        var p = WorldAt(screen);
        var hit = gameObject.scene.physics2D.FlatPick(new Vector2(p.X, p.Y));
        return hit == null ? null : hit.gameObject;
    }

    // 1. the coin field: a held finger collects the coin under it, one a frame
    void CoinField(Vector2 screen)
    {
        var hit = FlatPick(screen);
        if (scene != SCENE_NAME.COIN || hit == null || hit.name != "Coin(Clone)") return;
        var coin = hit.GetComponent<Coin>();
        coin.showGetEffect();
        coin.getCoin();
        gameObject.scene.Destroy(hit);
        if (gameControllerScript.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.GET_COIN_AFTER) gameControllerScript.tutorialStageUp();
    }

    /// <summary>The lever's angle read back in [0, 360).</summary>
    float LeverAngle()
    {
        float z = machineLeverBase.localRotation % 360f;
        return z < 0f ? z + 360f : z;
    }

    void SetLeverAngle(float a)
    {
        machineLeverBase.localRotation = a;
        machineLever.localRotation = a;
        machineLeverShadow.localRotation = a;
    }

    // 2. the lever: 20° clockwise a frame while the finger stays on it, whatever the finger does
    void Lever(Vector2 screen)
    {
        if (isFinish) return;
        var hit = ScenePick(screen);
        if (hit == null || hit.name != "LeverArea") return;
        if (mouseIsUp)
        {
            mouseIsUp = false;
            rotZ_base = LeverAngle();
            var d = WorldAt(screen) - machineLeverBase.position;
            diff = d.LengthSquared() > 0f ? Vector3.Normalize(d) : Vector3.Zero;
            rotZ_def = rotZ_prev = MathF.Atan2(diff.Y, diff.X) * Rad2Deg;
            return;
        }
        float target = rotZ_prev - LEVER_STEP;
        SetLeverAngle(rotZ_base - (rotZ_def - target));
        float z = LeverAngle();
        bool completes = false;
        if (isRotated) { if (z <= 1f || z >= 300f) completes = true; }
        else if (z > 0f && z <= 180f) isRotated = true;
        if (completes)
        {
            CompleteTurn();
            z = 0f;
        }
        SoundStage(z);
        rotZ_prev = target;
    }

    // 4. the turn's three sounds: past 310°, at 90°, and round
    void SoundStage(float z)
    {
        switch (seStat)
        {
            case 0:
                if (z > 0f && z <= 310f) { se.playSE(gachaSE1); seStat = 1; }
                break;
            case 1:
                if (z <= 90f)
                {
                    se.playSE(gachaSE2);
                    insertCoinlFade(0f);  // the coin falls into the machine
                    seStat = 2;
                }
                break;
            case 2:
                if (z <= 1f || z >= 300f) { se.playSE(gachaSE3); seStat = 0; }
                break;
        }
    }

    // 5. a whole turn drops the capsule
    void CompleteTurn()
    {
        isFinish = true;
        SetLeverAngle(0f);
        coinInsertArea.SetActive(true);
        leverRoteteArea.SetActive(false);
        machineLeverCoin.GetComponent<SpriteRenderer>().color = slotCoinHidden;
        gameObject.scene.tweens.MoveTo(machineLeverCoin, new Vector3(0f, 2.23f, 0f), 0f, local: true, axis: Axis.Y);
        gameControllerScript.ejectCapsule();
        if (gameControllerScript.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.ROTATE_LEVER_AFTER) gameControllerScript.tutorialStageUp();
    }

    // 3. a release ends the hold; the lever keeps its angle and its sound stage
    void Release()
    {
        if (mouseIsUp) return;
        mouseIsUp = true;
        isRotated = false;
        isFinish = false;
    }

    // 4. a press: the slot in the machine, a key holder in the book
    void Press(Vector2 screen)
    {
        if (scene == SCENE_NAME.OPENNING) return;
        var hit = ScenePick(screen);
        if (hit == null) return;
        if (scene == SCENE_NAME.COLLECTION && hit.name == "KeyHolderBack" && !itemWindowShown)
        {
            KeyHolderPressed(hit);
            return;
        }
        if (scene == SCENE_NAME.CRANE && hit.name == "CoinInsertArea" && gameObject.scene.Find("Capsule(Clone)") != null
            && gameObject.scene.Find("Capsule(ejected)") == null && !isInPlay)
            InsertCoin();
    }

    void InsertCoin()
    {
        if (!gameControllerScript.playGame()) return;
        isInPlay = true;
        coinInsertArea.SetActive(false);
        se.playSE(gachaCoinSE);
        var tweens = gameObject.scene.tweens;
        tweens.MoveTo(machineLeverCoin, new Vector3(0f, 0.23f, 0f), 0.5f, ease: Ease.easeInOutQuad, local: true, axis: Axis.Y);
        tweens.ValueTo(gameObject, 0f, 1f, insertCoinlFade, 0.2f, ease: Ease.linear);
        Invoke(coinInsertComplete, 0.70000005f);
        if (gameControllerScript.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.INSERT_COIN_AFTER)
        {
            gameControllerScript.tutorialStageUp();
            if (HelpLabel.gameObject.activeSelf) tweens.ValueTo(gameObject, 1f, 0f, helplabelFadeOut, 0.5f, ease: Ease.linear);
        }
    }

    void KeyHolderPressed(GameObject keyHolderBack)
    {
        se.playSE(buttonPushSE);
        var holder = keyHolderBack.GetComponent<Collection.KeyHolderback>();
        var tweens = gameObject.scene.tweens;
        tweens.ScaleTo(holder.gameObject, new Vector3(13f, 13f, 0f), 0.3f);
        tweens.ScaleTo(holder.gameObject, new Vector3(11f, 11f, 0f), 0.3f, 0.2f);
        var window = itemWindow.GetComponent<ItemWindowScript>();
        window.isBonusON = false;
        window.SetItemWindow(holder.itemNoInSeries);
        getItem.GetComponent<GetItem>().itemWindowOpen(false);
    }

    // 5. the capsule lying in the outlet opens at a tap
    void CapsuleTap(Vector2 screen)
    {
        var hit = FlatPick(screen);
        if (hit == null || hit.name != "Capsule(ejected)") return;
        gameControllerScript.openEjectCapsule();
        if (gameControllerScript.tutorialStage == (int)GameControllerScript.TUTORIAL_NAME.GET_CAPSULE_AFTER) gameControllerScript.tutorialStageUp();
    }

    public void insertCoinlFade(float val) { machineLeverCoin.GetComponent<SpriteRenderer>().color = new Color(0.5f, 0.5f, 0.5f, val); }

    public void coinInsertComplete() { leverRoteteArea.SetActive(true); }

    public void helplabelFadeOut(float val)
    {
        HelpLabel.color = new Color(1f, 1f, 1f, val);
        if (val == 0f) HelpLabel.gameObject.SetActive(false);
    }
}
