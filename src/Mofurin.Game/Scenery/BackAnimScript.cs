using Mofurin.Engine;
using Mofurin.Engine.Tweening;

namespace Mofurin.Game.Scenery;

/// <summary>Now and then wobbles one of its objects, picked at random.</summary>
public sealed class BackAnimScript : Component
{
    public const float MIN_WAIT = 3f, MAX_WAIT = 15f;

    public GameObject[] animObj = new GameObject[0];

    Tween[] wobbles = new Tween[0];
    System.Action again;  // the loop's own call, made once: a reschedule allocates nothing

    protected override void Start()
    {
        again = DoAnim;
        wobbles = new Tween[animObj.Length];
        for (int i = 0; i < animObj.Length; i++) wobbles[i] = Wobble.Of(animObj[i]);
        DoAnim();
    }

    public void DoAnim()
    {
        var random = scene.services.random;
        // with nothing to wobble the loop still runs, so objects the scene adds later get their turn
        if (animObj.Length > 0)
        {
            int i = random.Range(0, animObj.Length);
            // an object the scene put in after the start gets its wobble made now
            if (wobbles.Length != animObj.Length) System.Array.Resize(ref wobbles, animObj.Length);
            if (wobbles[i] == null || wobbles[i].target != animObj[i]) wobbles[i] = Wobble.Of(animObj[i]);
            Wobble.Punch(scene, wobbles[i]);
        }
        Invoke(again, random.Range(MIN_WAIT, MAX_WAIT));
    }

    protected override void OnCloned(CloneMap map)
    {
        animObj = (GameObject[])animObj.Clone();
        for (int i = 0; i < animObj.Length; i++) animObj[i] = map.Get(animObj[i]);
        wobbles = new Tween[0];
        again = null;
    }
}
