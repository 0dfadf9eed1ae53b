using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Physics;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Collection;

/// <summary>
/// A link of a key holder's chain. The links hang weightless between the pin and the key holder, whose weight
/// pulls them straight; a link whose hinge breaks snaps and falls with what hangs below it.
/// </summary>
public sealed class ChainScript : Component, IJointBreak
{
    public AudioClip breakSE;
    GameObject soundController;

    protected override void Awake() { soundController = scene.Find("SoundController"); }

    public void OnJointBreak(float breakForce)
    {
        soundController.GetComponent<SoundController>().playSE(breakSE);
        GetComponent<Rigidbody>().useGravity = true;
    }
}
