using Mofurin.Engine;
using Mofurin.Engine.Animation;

namespace Mofurin.Game.Core;

/// <summary>On the fever button: the end of its idle clip ends the offer.</summary>
public sealed class FeverButtonManager : Component
{
    public GameObject gameController;

    // the idle clip calls it by name
    protected override void Awake() => GetComponent<Animator>().SetOperation(nameof(disappearFeverButton), disappearFeverButton);

    public void disappearFeverButton() => gameController.GetComponent<GameControllerScript>().disappearFeverButton();
}
