using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Tweening;

namespace Mofurin.Game.Scenery;

/// <summary>The background's idle wobble: a vertical punch of the scale that returns to where it started.</summary>
internal static class Wobble
{
    public const float AMOUNT = 0.2f;
    public const float TIME = 1.5f;

    /// <summary>The wobble of an object, made once and run again at each turn, so a loop asks for nothing new.</summary>
    public static Tween Of(GameObject target) => new Tween
    {
        kind = TweenKind.PunchScale, target = target, amount = new Vector3(0f, AMOUNT, 0f), time = TIME, ease = Ease.linear,
    };

    public static void Punch(Engine.Scene scene, Tween wobble)
    {
        // a hidden object is left still: its tween would wait and play, stale, the moment it is shown
        if (wobble.target.activeInHierarchy) scene.tweens.Restart(wobble);
    }
}
