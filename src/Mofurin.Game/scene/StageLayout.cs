using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Scene;

/// <summary>The objects of the stage's layout that other parts of the scene are wired to.</summary>
public sealed class LayoutObjects
{
    public GameObject machineBody, machineLeverBase, machineLever, machineLeverShadow, machineLeverCoin;
    public GameObject coinInsertArea, leverRoteteArea, ejectArea, coinField;
    public GameObject bookButton, coinButton, capsuleButton, UFOButton, presentButton;
}

/// <summary>
/// Where everything stands on the stage, in world units: the camera shows 6.4 across and at least 9.6 high
/// (centre y 0.3), so the machine and the main buttons fit between y −4.5 and 5.1; the coin field lies below.
/// </summary>
public static class StageLayout
{
    public static readonly Color ButtonText = new Color(0.42f, 0.25f, 0.33f, 1f);
    public static readonly Color ButtonTextBottom = new Color(0.66f, 0.36f, 0.5f, 1f);

    public static LayoutObjects Build(Engine.Scene scene, GameObject back, GameObject machine, GameObject capsulesArea, GameObject coinArea, GameObject ui)
    {
        var l = new LayoutObjects();

        // the machine: body, the dome that holds the capsules, the lever with its slot coin, the slot and the outlet
        l.machineBody = Sprite(scene, "machineBody", machine, new Vector3(0f, 0.2f, 1f), "Stage/machine", 4.4f, 6.4f, 0);
        capsulesArea.localPosition = new Vector3(0f, 1.6f, 0f);

        var leverAt = new Vector3(0.9f, -1.5f, 0f);
        l.machineLeverShadow = Sprite(scene, "machineLeverShadow", machine, leverAt + new Vector3(0.05f, -0.05f, 0f), "Stage/leverShadow", 1.3f, 1.3f, 2);
        l.machineLeverBase = Sprite(scene, "machineLeverBase", machine, leverAt, "Stage/leverBase", 1.3f, 1.3f, 3);
        l.machineLever = Sprite(scene, "machineLever", machine, leverAt, "Stage/lever", 1.3f, 0.4f, 4);
        // the slot coin rests out of sight at local height 2.23 and sinks to 0.23, onto the lever
        var coinHolder = scene.CreateObject("machineLeverCoinHolder", machine);
        coinHolder.localPosition = leverAt + new Vector3(0f, -0.23f, 0f);
        l.machineLeverCoin = Sprite(scene, "machineLeverCoin", coinHolder, new Vector3(0f, 2.23f, 0f), "Stage/coinYellow", 0.5f, 0.5f, 5);
        l.machineLeverCoin.GetComponent<SpriteRenderer>().color = new Color(0.5f, 0.5f, 0.5f, 0f);

        var slotAt = new Vector3(1.75f, -0.6f, 0f);
        Sprite(scene, "machineCoinSlot", machine, slotAt, "Stage/coinSlot", 0.45f, 0.8f, 2);
        l.coinInsertArea = HitArea(scene, "CoinInsertArea", machine, slotAt, new Vector3(0.9f, 1.2f, 1f));
        l.leverRoteteArea = scene.CreateObject("LeverArea", machine);
        l.leverRoteteArea.localPosition = leverAt + new Vector3(0f, 0f, -1f);
        var leverHit = l.leverRoteteArea.AddComponent<SphereCollider>();
        leverHit.radius = 0.8f;
        leverHit.isTrigger = true;
        l.leverRoteteArea.SetActive(false);

        l.ejectArea = Sprite(scene, "ejectArea", machine, new Vector3(-1.1f, -2.1f, 0f), "Stage/outlet", 1.5f, 1.0f, 2);

        // the coin field under the machine, where the camera goes in the coin scene
        l.coinField = Sprite(scene, "coinField", back, new Vector3(0f, -6.6f, 4f), "Stage/coinField", 6.4f, 4.6f, 0);
        l.coinField.GetComponent<SpriteRenderer>().sortingLayerName = "Back";
        coinArea.localPosition = new Vector3(0f, 0f, 0f);

        // the main buttons along the bottom, the present button beside the machine
        l.bookButton = Button(scene, "bookButton", ui, new Vector3(-2.4f, -3.95f, 0f), "btn_book", "ずかん");
        l.coinButton = Button(scene, "coinButton", ui, new Vector3(-0.8f, -3.95f, 0f), "btn_coin", "コイン");
        l.capsuleButton = Button(scene, "capsuleButton", ui, new Vector3(0.8f, -3.95f, 0f), "btn_gacha", "ガチャ");
        l.UFOButton = Button(scene, "UFOButton", ui, new Vector3(2.4f, -3.95f, 0f), "btn_ufo", "ボーナス");
        l.presentButton = Button(scene, "presentButton", ui, new Vector3(2.6f, 2.2f, 0f), "btn_present", "プレゼント");
        l.presentButton.localScale = new Vector3(0f, 1.6f, 1f);
        l.presentButton.SetActive(false);
        return l;
    }

    static GameObject Sprite(Engine.Scene scene, string name, GameObject parent, Vector3 at, string picture, float width, float height, int order)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        sr.width = width;
        sr.height = height;
        sr.sortingOrder = order;
        return go;
    }

    /// <summary>An invisible area the pointer picks; a trigger, so the book's swinging key holders pass through it.</summary>
    static GameObject HitArea(Engine.Scene scene, string name, GameObject parent, Vector3 at, Vector3 size)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at + new Vector3(0f, 0f, -1f);
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return go;
    }

    static GameObject Button(Engine.Scene scene, string name, GameObject ui, Vector3 at, string sprite, string caption)
    {
        var go = scene.CreateObject(name, ui);
        go.localPosition = at;
        var face = go.AddComponent<UISprite>();
        face.spriteName = sprite;
        face.width = 1.45f;
        face.height = 0.8f;
        go.AddComponent<UIButton>().normalSprite = sprite;
        var text = scene.CreateObject(name + "Label", go);
        text.localPosition = new Vector3(0f, -0.02f, 0f);
        var label = text.AddComponent<UILabel>();
        label.text = caption;
        label.fontSize = 0.3f;
        label.width = 1.4f;
        label.height = 0.4f;
        label.depth = 1;
        label.color = ButtonText;
        label.applyGradient = true;
        label.gradientBottom = ButtonTextBottom;
        return go;
    }
}
