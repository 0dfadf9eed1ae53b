using System.Numerics;

namespace Mofurin.Engine.Input;

/// <summary>The pointer and the device tilt, sampled by the host at the start of each frame.</summary>
public sealed class InputState
{
    /// <summary>The primary button or finger is down.</summary>
    public bool pointerHeld;
    /// <summary>It went down since the last frame.</summary>
    public bool pointerDown;
    /// <summary>It went up since the last frame.</summary>
    public bool pointerUp;
    /// <summary>Screen pixels from the top-left corner.</summary>
    public Vector2 pointerPosition;
    /// <summary>Device acceleration in g; upright portrait at rest is (0, -1, 0).</summary>
    public Vector3 acceleration = new Vector3(0f, -1f, 0f);
}
