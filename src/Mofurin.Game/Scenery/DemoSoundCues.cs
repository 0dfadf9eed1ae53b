using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Scenery;

/// <summary>Sound cues of the fourth story demo's animation: the dog's bark.</summary>
public sealed class dogDemo4Script : Component
{
    public const float DOG_VOLUME = 0.6f;

    GameObject soundController;
    public AudioClip dogSE;

    protected override void Start() { soundController = scene.Find("SoundController"); }

    public void playSE_dog() { soundController.GetComponent<SoundController>().playSE(dogSE, DOG_VOLUME); }
}

/// <summary>Cues the third story demo's animation calls at its steps; that demo tells its story in pictures alone, so each is silent.</summary>
public sealed class dummyDemo3 : Component
{
    public void playSE_waa() { }
    public void playSE_yaa() { }
    public void playSE_ooo() { }
    public void playSE_zannen() { }
    public void playSE_kaero() { }
    public void playSE_okashi() { }
}
