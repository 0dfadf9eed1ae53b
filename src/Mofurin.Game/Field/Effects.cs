using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Particles;

namespace Mofurin.Game.Field;

/// <summary>
/// Shows a particle effect from its template: a root emitter with emitters on its direct children, drawn over the
/// interface. The caller plays the effect's sound after it.
/// </summary>
public static class Effects
{
    public const string Layer = "GUI";

    /// <summary>Shows the effect at a world point; its children keep their offsets from the root.</summary>
    public static GameObject Show(GameObject template, Vector3 at) => Show(template, at, false);

    /// <summary>
    /// Copies the template to a world point, activates it and its children in index order on the "GUI" layer
    /// (each child first put at the point when <paramref name="childrenAtCentre"/>), and gives a looping effect the
    /// two companions that stop it after its play time and remove it once its last particle has died.
    /// </summary>
    public static GameObject Show(GameObject template, Vector3 at, bool childrenAtCentre)
    {
        var scene = template.scene;
        var copy = scene.Instantiate(template);
        copy.position = at;
        copy.SetActive(true);
        for (int i = 0; i < copy.childCount; i++)
        {
            var child = copy.GetChild(i);
            if (childrenAtCentre) child.position = at;
            child.SetActive(true);
            child.GetComponent<ParticleSystemRenderer>().sortingLayerName = Layer;
        }
        copy.GetComponent<ParticleSystemRenderer>().sortingLayerName = Layer;
        var ps = copy.GetComponent<ParticleSystem>();
        if (ps.looping)
        {
            // the effect's play time is one cycle of its root
            copy.AddComponent<AutoStopLoopedEffect>().effectDuration = ps.duration;
            copy.AddComponent<AutoDestructEffect>();
        }
        return copy;
    }
}
