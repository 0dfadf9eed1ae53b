using Mofurin.Engine;
using Mofurin.Engine.Physics;

namespace Mofurin.Game.Field;

/// <summary>The outlet's trigger: holds the first capsule of the machine that reaches it until it is cleared.</summary>
public sealed class GetAreaScript : Component, ITriggerEnter2D
{
    public bool isGetCapsule;
    public GameObject getCapsule;

    protected override void Start() => ClearGetCapsule();

    public void ClearGetCapsule()
    {
        getCapsule = null;
        isGetCapsule = false;
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        // an ejected capsule, a coin or a second capsule leaves the held one in place
        if (isGetCapsule || other.gameObject.name != "Capsule(Clone)") return;
        isGetCapsule = true;
        getCapsule = other.gameObject;
    }
}
