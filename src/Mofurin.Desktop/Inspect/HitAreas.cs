using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Physics;

namespace Mofurin.Desktop.Inspect;

/// <summary>The hit areas (colliders of either physics world) of an object, as the snapshot reports them.</summary>
public static class HitAreas
{
    /// <summary>The world rectangle of the object's first enabled hit area and its depth, if it has one.</summary>
    public static bool TryGetWorldBounds(GameObject go, out Vector2 min, out Vector2 max, out float depth)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is PhysicsCollider c && c.enabled)
            {
                c.GetWorldBounds(out min, out max);
                depth = go.position.Z;
                return true;
            }
        min = max = default;
        depth = go.position.Z;
        return false;
    }

    /// <summary>What the game's own picks find under a world point: the scene pick (the hit areas of the stage), else the flat pick.</summary>
    public static GameObject Pick(Scene scene, Vector3 world)
    {
        var hit = scene.physics.Pick(world);
        if (hit != null) return hit.gameObject;
        var flat = scene.physics2D.FlatPick(new Vector2(world.X, world.Y));
        return flat?.gameObject;
    }
}
