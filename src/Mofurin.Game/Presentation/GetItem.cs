using Mofurin.Engine;
using Mofurin.Engine.Animation;

namespace Mofurin.Game.Presentation;

/// <summary>Stages what the player has just got out of a capsule, and raises and lowers the item window.</summary>
public sealed partial class GetItem : Component
{
    public GameObject mainCamera;
    public GameObject gameController;
    public GameObject ShareLabel;
    public GameObject itemPic;
    public GameObject ejectedCapsuleInside;
    public GameObject collectWindowBtns;
    public GameObject collectWindow;
    public GameObject getCapsule;
    public GameObject itemWindow;
    public GameObject soundController;

    protected override void Start()
    {
        getCapsule = scene.Find("GetCapsule");
        itemWindow = scene.Find("Itemwindow");
        soundController = scene.Find("SoundController");
    }

    /// <summary>Starts the reveal animation where the got capsule lies.</summary>
    public void showGetItem()
    {
        GetComponent<Animator>().SetBool("isEnable", true);
        gameObject.position = getCapsule.position;
    }
}
