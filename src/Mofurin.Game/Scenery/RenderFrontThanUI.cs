using Mofurin.Engine;
using Mofurin.Engine.Rendering;

namespace Mofurin.Game.Scenery;

/// <summary>Makes its object and its direct children draw over the UI, whose panels use queues below 4000.</summary>
public sealed class RenderFrontThanUI : Component
{
    int rQueue = 4000;

    // Applied every frame so children added later get the queue too.
    protected override void Update()
    {
        var own = GetComponent<Renderer>();
        if (own != null) own.renderQueue = rQueue;
        for (int i = 0; i < gameObject.childCount; i++)
        {
            var r = gameObject.GetChild(i).GetComponent<Renderer>();
            if (r != null) r.renderQueue = rQueue;
        }
    }
}
