namespace Mofurin.Engine.Platform;

/// <summary>The rewarded video of the ad network: whether one is loaded and ready to be shown.</summary>
public interface IRewardedVideo
{
    bool IsReady { get; }
}

/// <summary>A video that is ready or not as it is told (the headless host and tests).</summary>
public sealed class ScriptedRewardedVideo : IRewardedVideo
{
    public bool ready;
    public bool IsReady => ready;
}
