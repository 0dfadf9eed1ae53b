using Mofurin.Engine;

namespace Mofurin.Game.Field;

/// <summary>On the object every capsule of the machine is parented to.</summary>
public sealed class CapsuleAreaScript : Component
{
    /// <summary>How many capsules waiting in the machine (direct children named "Capsule(Clone)") have this kind; 0 for none.</summary>
    public int isCapsuleExist(Capsule.CAPSULE_KIND kind)
    {
        int n = 0;
        var area = gameObject;
        for (int i = 0; i < area.childCount; i++)
        {
            var child = area.GetChild(i);
            if (child.isDestroyed || child.name != "Capsule(Clone)") continue;
            if (child.GetComponent<Capsule>().capsleKind == kind) n++;
        }
        return n;
    }
}
