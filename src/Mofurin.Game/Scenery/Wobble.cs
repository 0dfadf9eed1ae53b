using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Tweening;

namespace Mofurin.Game.Scenery;

/// <summary>The background's idle wobble: a vertical punch of the scale that returns to where it started.</summary>
internal static class Wobble
{
    public const float AMOUNT = 0.2f;
    public const float TIME = 1.5f;

    /// <summary>Wobbles the object, running the tween it wobbled with last time again so a loop asks for nothing new.</summary>
    public static Tween Punch(Engine.Scene scene, Tween last, GameObject target)
    {
        // a hidden object is left still: its tween would wait and play, stale, the moment it is shown
        if (!target.activeInHierarchy) return last;
        if (last == null || last.target != target) return scene.tweens.PunchScale(target, new Vector3(0f, AMOUNT, 0f), TIME);
        return scene.tweens.Restart(last);
    }
}
