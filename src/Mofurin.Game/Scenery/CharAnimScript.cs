using Mofurin.Engine;
using Mofurin.Engine.Tweening;

namespace Mofurin.Game.Scenery;

/// <summary>Now and then wobbles its own object.</summary>
public sealed class CharAnimScript : Component
{
    public const float MIN_WAIT = 3f, MAX_WAIT = 60f;

    Tween wobble;
    System.Action again;  // the loop's own call, made once: a reschedule allocates nothing

    protected override void Start()
    {
        again = DoAnim;
        wobble = Wobble.Of(gameObject);
        DoAnim();
    }

    public void DoAnim()
    {
        Wobble.Punch(scene, wobble);
        Invoke(again, scene.services.random.Range(MIN_WAIT, MAX_WAIT));
    }

    protected override void OnCloned(CloneMap map)
    {
        wobble = null;
        again = null;
    }
}
