using Mofurin.Engine;

namespace Mofurin.Game.Ads;

/// <summary>Sharing a character with a screenshot; while the screenshot is taken the promotion buttons stay hidden.</summary>
public sealed class SocialController : Component
{
    /// <summary>A share screenshot is being taken.</summary>
    public bool capturering;
}
