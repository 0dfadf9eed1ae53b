using System.Numerics;
using Mofurin.Engine;

namespace Mofurin.Desktop.Inspect;

/// <summary>The hit areas of an object, as the snapshot reports them.</summary>
public static class HitAreas
{
    /// <summary>The world rectangle of the object's enabled hit area and its depth, if it has one.</summary>
    public static bool TryGetWorldBounds(GameObject go, out Vector2 min, out Vector2 max, out float depth)
    {
        min = max = default;
        depth = go.position.Z;
        return false;
    }
}
