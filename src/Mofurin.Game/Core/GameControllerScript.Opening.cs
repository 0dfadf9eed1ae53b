using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Tweening;
using Mofurin.Game.Art;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Core;

/// <summary>A play's capsule: dropped into the outlet, opened with its animation, recorded, and put away again.</summary>
public sealed partial class GameControllerScript
{
    static readonly Vector3 outletPosition = new Vector3(-0.25f, -1.6f, 0f);

    /// <summary>How long the ejected capsule takes to drop into the outlet.</summary>
    public const float EJECT_DROP_TIME = 0.5f;

    /// <summary>Drops the capsule nearest the outlet into it; the earlier child wins a tie.</summary>
    public void ejectCapsule()
    {
        var capsule = NearestCapsule(capsulesArea, ejectArea.position);
        if (capsule == null) return;
        // moved, not pushed: the move carries it through the glass, and in the outlet it lies still whatever the tilt
        var body = capsule.GetComponent<Rigidbody2D>();
        body.velocity = System.Numerics.Vector2.Zero;
        body.angularVelocity = 0f;
        body.isKinematic = true;
        scene.tweens.MoveTo(capsule, outletPosition, EJECT_DROP_TIME, ease: Ease.easeInQuad);
        capsule.name = "Capsule(ejected)";
        numOfCapsule--;
        isPaidCapsuleOut = true;
        measureCapsules();
        capsuleSapwnTime = utcNow;
    }

    /// <summary>The child named "Capsule(Clone)" nearest a point; only a strictly nearer one replaces the best so far.</summary>
    public static GameObject NearestCapsule(GameObject area, Vector3 point)
    {
        GameObject best = null;
        float bestDistance = 999999f;
        for (int i = 0; i < area.childCount; i++)
        {
            var child = area.GetChild(i);
            if (child.isDestroyed || child.name != "Capsule(Clone)") continue;
            float d = Vector3.Distance(child.position, point);
            if (d < bestDistance) { bestDistance = d; best = child; }
        }
        return best;
    }

    /// <summary>Opens the capsule lying in the outlet: draws, records and saves at once; the animation shows it over 3 s.</summary>
    public void openEjectCapsule()
    {
        var ejected = scene.Find("Capsule(ejected)");
        if (ejected == null) return;
        var capsule = ejected.GetComponent<Capsule>();

        // 2.–4. the draw and what it changes at once
        drawCapsuleContent(capsule.isBonusCapsule);
        if (openedContent != CapsuleContent.StoryPage)
        {
            float t = openedContent == CapsuleContent.Duplicate ? 0.2f : 0.5f;
            if (openedContent == CapsuleContent.Duplicate)
            {
                Invoke(setnopeLabelColor, 2.5f);
                Invoke(resetnopeLabelColor, 4.5f);
            }
            ejectedCapsuleInside.color = new Color(t, t, t, 1f);
            ejectedCapsuleInsideBase.color = new Color(t, t, t, 1f);
            ejectedCapsuleInside.sprite = ArtPaths.Dot(openedItemNo);
            ejectedCapsuleInsideBase.sprite = ArtPaths.DotBase(openedItemNo);
        }

        // 5. the item window reads the copies owned before this capsule is counted
        var window = itemWindow.GetComponent<ItemWindowScript>();
        window.isBonusON = true;
        window.SetItemWindow(gettingItemNoInSeries);

        // 6.–7. the display takes the capsule's colour, place and turn
        ejectedCapsuleDown.sprite = LowerHalf(capsule.capsleKind);
        ejectedCapsule.position = ejected.position;
        ejectedCapsule.rotation = ejected.rotation;
        ejectedCapsule.SetActive(true);
        for (int i = 0; i < outline.Length; i++) outline[i].color = new Color(1f, 1f, 1f, 1f);
        scene.Destroy(ejected);

        // 8. the opening, a line a step
        var tw = scene.tweens;
        tw.MoveTo(ejectedCapsule, new Vector3(0f, 1.3f, 0f), 0.5f, 0f, Ease.easeOutQuad, axis: Axis.X | Axis.Y);
        tw.ScaleTo(ejectedCapsule, new Vector3(1.2f, 1.2f, 1f), 0.5f, 0f, Ease.easeOutBack);
        tw.RotateTo(ejectedCapsule, 0f, 0.4f, 0.1f, Ease.linear);
        tw.ValueTo(gameObject, 0f, 0.8f, backlFade, 0.5f, 0f, Ease.linear);
        tw.ShakePosition(ejectedCapsule, new Vector3(0.1f, 0f, 0f), 0.5f, 0.7f);
        tw.MoveTo(ejectedCapsuleUp.gameObject, new Vector3(0f, 0.5f, 0f), 0.1f, 1.5f, Ease.easeOutQuad, local: true, axis: Axis.Y);
        tw.MoveTo(ejectedCapsuleDown.gameObject, new Vector3(0f, -0.5f, 0f), 0.1f, 1.5f, Ease.easeOutQuad, local: true, axis: Axis.Y);
        tw.ValueTo(gameObject, 1f, 0f, capsuleFade, 0.2f, 1.8f, Ease.linear);
        tw.ScaleTo(ejectedCapsuleInside.gameObject, new Vector3(0.9f, 0.9f, 1f), 0.5f, 1.8f, Ease.easeOutBack);
        tw.MoveTo(ejectedCapsuleInside.gameObject, new Vector3(0f, 0.67f, 0f), 0.5f, 1.8f, Ease.easeOutBack, local: true, axis: Axis.Y | Axis.Z);
        Invoke(playCapsuleOpenSE, 1.5f);
        Invoke(showPuffEffect, 1.5f);

        // 9. by what came out
        switch (openedContent)
        {
            case CapsuleContent.StoryPage:
                Invoke(itemWindowOpen, 2f);
                break;
            case CapsuleContent.Duplicate:
                Invoke(showNativeADforDaburi, 1f);
                Invoke(playSameSound, 2.2f);
                Invoke(reflashSameCount, 2.5f);
                break;
            default:
                Invoke(showNativeADforNewItem, 1f);
                Invoke(itemWindowOpen, 2f);
                Invoke(showStarEffect, 3f);
                break;
        }

        // 10.–11. owned, counted and saved: the play is no longer one to give back
        recordCapsuleContent();
    }

    string LowerHalf(Capsule.CAPSULE_KIND kind) => kind switch
    {
        Capsule.CAPSULE_KIND.RARE => capsuleDownRed,
        Capsule.CAPSULE_KIND.SUPER_RARE => capsuleDownPurple,
        Capsule.CAPSULE_KIND.ULTRA_RARE => capsuleDownGreen,
        Capsule.CAPSULE_KIND.MACHINE_RARE => capsuleDownBlue,
        Capsule.CAPSULE_KIND.COIN_RARE => capsuleDownYellow,
        _ => capsuleDownOrange,
    };

    /// <summary>Puts a dismissed duplicate away; a story step of the duplicate count asks for the next episode.</summary>
    public void hideItems()
    {
        if (!hazureButton.activeSelf) return;
        for (int i = 0; i < outline.Length; i++) outline[i].color = new Color(1f, 1f, 1f, 0f);
        scene.tweens.ValueTo(gameObject, 1f, 0f, itemFade, 0.3f, 0f, Ease.linear);
        scene.tweens.ValueTo(gameObject, 0.8f, 0f, backlFade, 0.3f, 0f, Ease.linear);
        Invoke(initEjectCapsule, 0.5f);
        Invoke(reflashSameCount, 0.5f);
        hideNativeAD();
        if (gettingItemNoInSeries != -1 && isStoryStep(numOfGetSame))
            mainCameraScript.setEventName(MainCameraScript.EVENT_NAME.ALIEN);
        numLabel.SetActive(false);
        itemNameLabel2.SetActive(false);
    }

    /// <summary>Resets and hides the opened-capsule display and ends the play.</summary>
    public void initEjectCapsule()
    {
        ejectedCapsuleUp.gameObject.localPosition = Vector3.Zero;
        ejectedCapsuleDown.gameObject.localPosition = Vector3.Zero;
        var grey = new Color(0.5f, 0.5f, 0.5f, 1f);
        ejectedCapsuleUp.color = grey;
        ejectedCapsuleDown.color = grey;
        ejectedCapsuleInside.color = grey;
        ejectedCapsuleInsideBase.color = grey;
        ejectedCapsule.localScale = Vector3.One;
        ejectedCapsuleInside.gameObject.localScale = new Vector3(0.25f, 0.25f, 1f);
        ejectedCapsuleInside.gameObject.localPosition = new Vector3(0f, 0f, 1.618181f);
        ejectedCapsule.SetActive(false);
        se.playSE(bonusCapsule2SE);
        mainCameraScript.isInPlay = false;
        // the wait for a restock starts when the last capsule is put away (in the book it runs on from the ejection)
        if (numOfCapsule <= 0 && mainCameraScript.scene != MainCameraScript.SCENE_NAME.COLLECTION) capsuleSapwnTime = utcNow;
    }

    public void hideNativeAD()
    {
        if (!mainCameraScript.isRectshow) return;
        mainCameraScript.isRectshow = false;
        hazureButton.SetActive(false);
        mainCameraScript.hideRectAD();
        mainCameraScript.showBannerAD();
    }

    // ---- the named steps of the opening ----

    public void itemWindowOpen()
    {
        se.playSE(newItemSE);
        getItem.GetComponent<GetItem>().itemWindowOpen(true);
    }

    public void playCapsuleOpenSE() { se.playSE(capsuleOpenSE); }

    public void playSameSound() { se.playSE(catSE[random.Range(0, 4)]); }

    public void showPuffEffect() { Effects.Show(puffParticle, ejectedCapsule.position); }

    public void showStarEffect()
    {
        string rarity = gettingItemNoInSeries >= 0 ? itemDataInSeries[gettingItemNoInSeries].rarelyty : "";
        Effects.Show(starParticle[RarityIndex(rarity)], ejectedCapsuleInside.gameObject.position);
    }

    /// <summary>Ordinary 0, "R" 1, "SR" 2, "UR" 3.</summary>
    public static int RarityIndex(string rarelyty) => rarelyty switch { "R" => 1, "SR" => 2, "UR" => 3, _ => 0 };

    public void showNativeADforNewItem()
    {
        mainCameraScript.isRectshow = true;
        mainCameraScript.showRectAD();
        mainCameraScript.hideBannerAD();
    }

    public void showNativeADforDaburi()
    {
        showNativeADforNewItem();
        Invoke(sameCanSkip, 1f);
    }

    public void sameCanSkip() { hazureButton.SetActive(true); }

    public void setnopeLabelColor() { nopeLabel.color = new Color(0f, 0f, 1f, 1f); }

    public void resetnopeLabelColor() { nopeLabel.color = coinLabelResting; }

    // ---- per-step callbacks of the fades ----

    /// <summary>Dims the stage; in the machine scene the fever button can be pressed only once the dim has gone (and while its offer is open: a spent one fades out).</summary>
    public void backlFade(float v)
    {
        fadeBack.color = new Color(0.5f, 0.5f, 0.5f, v);
        if (mainCameraScript.scene == MainCameraScript.SCENE_NAME.CRANE) feverButton.interactable = v <= 0f && isFeverOK;
    }

    public void capsuleFade(float v)
    {
        var c = new Color(0.5f, 0.5f, 0.5f, v);
        ejectedCapsuleUp.color = c;
        ejectedCapsuleDown.color = c;
    }

    public void itemFade(float v)
    {
        var c = new Color(0.5f, 0.5f, 0.5f, v);
        ejectedCapsuleInside.color = c;
        ejectedCapsuleInsideBase.color = c;
    }
}
