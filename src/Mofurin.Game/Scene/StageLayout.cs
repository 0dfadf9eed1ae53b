using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game.Art;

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
    public static LayoutObjects Build(Engine.Scene scene, GameObject back, GameObject machine, GameObject sara, GameObject hari,
                                      GameObject capsulesArea, GameObject coinArea, GameObject ui)
    {
        var l = new LayoutObjects();

        // the machine: the dome that holds the capsules on its body, the lever with its slot coin, the slot, the outlet, the stock gauge
        capsulesArea.localPosition = new Vector3(0f, 1.6f, 0f);
        Sprite(scene, "machineGlobe", machine, new Vector3(0f, 1.6f, 1f), ArtPaths.MachineGlobe, -1);
        l.machineBody = Sprite(scene, "machineBody", machine, new Vector3(0f, -1.6f, 0.5f), ArtPaths.MachineBody, 0);

        var leverAt = new Vector3(0.9f, -1.7f, 0f);
        l.machineLeverShadow = Sprite(scene, "machineLeverShadow", machine, leverAt + new Vector3(0.05f, -0.05f, 0f), ArtPaths.MachineLeverShadow, 2);
        l.machineLeverBase = Sprite(scene, "machineLeverBase", machine, leverAt, ArtPaths.MachineLeverBase, 3);
        l.machineLever = Sprite(scene, "machineLever", machine, leverAt, ArtPaths.MachineLever, 4);
        // the slot coin rests out of sight at local height 2.23 and sinks to 0.23, onto the lever
        var coinHolder = scene.CreateObject("machineLeverCoinHolder", machine);
        coinHolder.localPosition = leverAt + new Vector3(0f, -0.23f, 0f);
        l.machineLeverCoin = Sprite(scene, "machineLeverCoin", coinHolder, new Vector3(0f, 2.23f, 0f), ArtPaths.SlotCoin, 5);
        l.machineLeverCoin.GetComponent<SpriteRenderer>().color = new Color(0.5f, 0.5f, 0.5f, 0f);

        var slotAt = new Vector3(1.75f, -1.1f, 0f);
        Sprite(scene, "machineCoinSlot", machine, slotAt, ArtPaths.MachineCoinSlot, 2);
        l.coinInsertArea = HitArea(scene, "CoinInsertArea", machine, slotAt, new Vector3(0.9f, 1.2f, 1f));
        l.leverRoteteArea = scene.CreateObject("LeverArea", machine);
        l.leverRoteteArea.localPosition = leverAt + new Vector3(0f, 0f, -1f);
        var leverHit = l.leverRoteteArea.AddComponent<SphereCollider>();
        leverHit.radius = 0.8f;
        leverHit.isTrigger = true;
        l.leverRoteteArea.SetActive(false);

        l.ejectArea = Sprite(scene, "ejectArea", machine, new Vector3(-1.1f, -2.3f, 0f), ArtPaths.MachineOutlet, 2);
        AddSprite(sara, ArtPaths.MachineSara, 6);
        AddSprite(hari, ArtPaths.MachineHari, 7);

        // the coin field under the machine, where the camera goes in the coin scene (height −6)
        l.coinField = Sprite(scene, "coinField", back, new Vector3(0f, -6.6f, 4f), ArtPaths.CoinField, 0);
        l.coinField.GetComponent<SpriteRenderer>().sortingLayerName = "Back";

        // the main buttons along the bottom, the present button beside the machine
        l.bookButton = Button(scene, "bookButton", ui, new Vector3(-2.4f, -3.85f, 0f), ArtPaths.BtnBook);
        l.coinButton = Button(scene, "coinButton", ui, new Vector3(-0.8f, -3.85f, 0f), ArtPaths.BtnCoin);
        l.capsuleButton = Button(scene, "capsuleButton", ui, new Vector3(0.8f, -3.85f, 0f), ArtPaths.BtnMachine);
        l.UFOButton = Button(scene, "UFOButton", ui, new Vector3(2.4f, -3.85f, 0f), ArtPaths.BtnBonus);
        l.presentButton = Button(scene, "presentButton", ui, new Vector3(2.6f, 2.2f, 0f), ArtPaths.BtnPresent);
        l.presentButton.localScale = new Vector3(0f, 1.6f, 1f);
        l.presentButton.SetActive(false);
        return l;
    }

    /// <summary>A sprite at its picture's own size.</summary>
    static GameObject Sprite(Engine.Scene scene, string name, GameObject parent, Vector3 at, string picture, int order)
    {
        var go = scene.CreateObject(name, parent);
        go.localPosition = at;
        AddSprite(go, picture, order);
        return go;
    }

    static SpriteRenderer AddSprite(GameObject go, string picture, int order)
    {
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        sr.sortingOrder = order;
        return sr;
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

    /// <summary>A main button: its picture carries its caption.</summary>
    static GameObject Button(Engine.Scene scene, string name, GameObject ui, Vector3 at, string sprite)
    {
        var go = scene.CreateObject(name, ui);
        go.localPosition = at;
        var face = go.AddComponent<UISprite>();
        face.spriteName = sprite;
        // the widget takes its picture's own size
        var picture = scene.services?.resources?.LoadPicture(sprite);
        face.width = picture?.WorldWidth ?? 1.45f;
        face.height = picture?.WorldHeight ?? 0.8f;
        var button = go.AddComponent<UIButton>();
        button.normalSprite = sprite.StartsWith(button.atlas) ? sprite.Substring(button.atlas.Length) : sprite;
        return go;
    }
}
