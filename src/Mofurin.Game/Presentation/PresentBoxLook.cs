using Mofurin.Engine;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Presentation;

/// <summary>The present box shows itself open while the burst of its opening is out, and shut again afterwards.</summary>
public sealed class PresentBoxLook : Component
{
    public UISprite presentBox;
    public GameObject bonusEffect;
    public string shut, open;

    protected override void Update()
    {
        string look = bonusEffect.activeSelf ? open : shut;
        if (!ReferenceEquals(presentBox.spriteName, look)) presentBox.spriteName = look;
    }
}
