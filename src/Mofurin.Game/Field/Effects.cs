using System.Numerics;
using Mofurin.Engine;

namespace Mofurin.Game.Field;

public static class Effects
{
    public static GameObject Show(GameObject template, Vector3 at)
    {
        var copy = template.scene.Instantiate(template);
        copy.position = at;
        copy.SetActive(true);
        return copy;
    }
}
