using Mofurin.Engine;

namespace Mofurin.Game.Ads;

/// <summary>The promotion button that carries an icon: the icon's list is fetched once, when the button first shows.</summary>
public sealed class IconAdButton : Component
{
    public IconAdBase iconAd;

    // a component starts when its object is first active: here, the first time the director shows the button
    protected override void Start() => iconAd.iconDataLoad();
}
