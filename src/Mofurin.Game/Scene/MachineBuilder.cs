using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Field;

namespace Mofurin.Game.Scene;

/// <summary>What the machine place is made of.</summary>
public sealed class MachinePlace
{
    public GameObject machine, globe, body, capsulesArea;
    public GameObject lever, leverBase, leverShadow, leverCoin;
    public GameObject coinInsertArea, leverRoteteArea, ejectArea;
    public GameObject machineSara, machineHari;
    public GlobeContainer globeWalls;
    public OutletArea outlet;
}

/// <summary>
/// The capsule machine: the dome that holds the capsules on its pink body, the lever with its slot coin, the slot,
/// the outlet and the stock gauge. The camera shows 6.4 units across and at least 9.6 high (centre y 0.3), so the
/// machine and the main buttons fit between y −4.5 and 5.1.
/// </summary>
public static class MachineBuilder
{
    public static readonly Vector3 GlobeCentre = new Vector3(0f, 1.9f, 0f);

    public static MachinePlace Build(Engine.Scene scene)
    {
        var m = new MachinePlace();
        m.machine = scene.CreateObject("Machine");
        m.machine.localPosition = new Vector3(0f, 0.3f, 0f);

        m.globe = Make.Sprite(scene, "machineGlobe", m.machine, new Vector3(0f, 1.6f, 1f), ArtPaths.MachineGlobe, -1);
        m.body = Make.Sprite(scene, "machineBody", m.machine, new Vector3(0f, -1.6f, 0.5f), ArtPaths.MachineBody, 0);
        m.capsulesArea = scene.CreateObject("CapsulesArea");
        m.capsulesArea.localPosition = new Vector3(0f, 1.9f, 0f);
        m.capsulesArea.AddComponent<CapsuleAreaScript>();

        var leverAt = new Vector3(0.9f, -1.7f, 0f);
        m.leverShadow = Make.Sprite(scene, "machineLeverShadow", m.machine, leverAt + new Vector3(0.05f, -0.05f, 0f), ArtPaths.MachineLeverShadow, 2);
        m.leverBase = Make.Sprite(scene, "machineLeverBase", m.machine, leverAt, ArtPaths.MachineLeverBase, 3);
        m.lever = Make.Sprite(scene, "machineLever", m.machine, leverAt, ArtPaths.MachineLever, 4);
        // the slot coin rests out of sight at local height 2.23 and sinks to 0.23, onto the lever
        var coinHolder = scene.CreateObject("machineLeverCoinHolder", m.machine);
        coinHolder.localPosition = leverAt + new Vector3(0f, -0.23f, 0f);
        m.leverCoin = Make.Sprite(scene, "machineLeverCoin", coinHolder, new Vector3(0f, 2.23f, 0f), ArtPaths.SlotCoin, 5);
        var slotCoin = m.leverCoin.GetComponent<SpriteRenderer>();
        slotCoin.greyTinted = true;
        slotCoin.color = new Color(0.5f, 0.5f, 0.5f, 0f);

        var slotAt = new Vector3(1.75f, -1.1f, 0f);
        Make.Sprite(scene, "machineCoinSlot", m.machine, slotAt, ArtPaths.MachineCoinSlot, 2);
        m.coinInsertArea = Make.HitArea(scene, "CoinInsertArea", m.machine, slotAt, new Vector3(0.9f, 1.2f, 1f));
        m.leverRoteteArea = scene.CreateObject("LeverArea", m.machine);
        m.leverRoteteArea.localPosition = leverAt + new Vector3(0f, 0f, -1f);
        var leverHit = m.leverRoteteArea.AddComponent<SphereCollider>();
        leverHit.radius = 0.8f;
        leverHit.isTrigger = true;
        leverHit.pickOnly = true;
        m.leverRoteteArea.SetActive(false);

        // the outlet's opening, drawn round the cup the ejected capsule rests in
        m.ejectArea = Make.Sprite(scene, "ejectArea", m.machine, new Vector3(-0.25f, -1.9f, 0f), ArtPaths.MachineOutlet, 2);
        m.globeWalls = FieldTemplates.BuildGlobe(scene, null, FieldTemplates.GlobeCentre, FieldTemplates.GlobeRadius, FieldTemplates.GlobeFloorY);
        m.outlet = FieldTemplates.BuildOutlet(scene, null, FieldTemplates.OutletRest, FieldTemplates.OutletSize);

        m.machineSara = scene.CreateObject("machineSara", m.machine);
        m.machineSara.localPosition = new Vector3(-1.65f, -0.85f, 0f);  // on the body, left of the outlet
        Make.AddSprite(m.machineSara, ArtPaths.MachineSara, 6);
        m.machineHari = scene.CreateObject("machineHari", m.machineSara);
        Make.AddSprite(m.machineHari, ArtPaths.MachineHari, 7);
        return m;
    }
}
