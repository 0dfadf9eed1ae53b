namespace Mofurin.Engine.Timing;

/// <summary>The frame clock: a fixed step of 1/30 s, scaled by a global time scale.</summary>
public sealed class FrameClock
{
    public int targetFrameRate = 30;
    /// <summary>0: frames are not tied to the display's refresh.</summary>
    public int vSyncCount = 1;
    /// <summary>Multiplies every scaled time (delayed calls, routines, tweens, physics).</summary>
    public float timeScale = 1f;
    /// <summary>Scaled seconds since the first frame.</summary>
    public double time { get; private set; }
    /// <summary>Scaled seconds of the current frame.</summary>
    public float deltaTime { get; private set; }
    /// <summary>Unscaled seconds since the first frame: the skip control's time scale leaves it alone.</summary>
    public double unscaledTime { get; private set; }
    /// <summary>Unscaled seconds of the current frame.</summary>
    public float unscaledDeltaTime => 1f / targetFrameRate;
    public long frameCount { get; private set; }

    internal void Advance()
    {
        deltaTime = unscaledDeltaTime * timeScale;
        time += deltaTime;
        unscaledTime += unscaledDeltaTime;
        frameCount++;
    }
}
