using Mofurin.Engine;

namespace Mofurin.Game.Ads;

/// <summary>
/// Marks an ad the house network draws ("AdBanner", "AdRect", "AdRect2", "AdVideo"): a share screenshot skips an
/// object that carries it or lies below one that does, so an ad is never posted as the player's picture.
/// </summary>
public sealed class AdTag : Component
{
    /// <summary>The object is an ad or part of one.</summary>
    public static bool IsAd(GameObject go)
    {
        for (; go != null; go = go.parent)
            if (go.GetComponent<AdTag>() != null) return true;
        return false;
    }
}
