using System;

namespace Mofurin.Engine.Platform;

/// <summary>
/// The ad network's one rewarded video: loaded by a request for an ad unit, shown when loaded, and telling what
/// happens through its events. Every show ends in exactly one <see cref="Closed"/>; <see cref="Rewarded"/> comes
/// at most once a show, before it. Events are raised on the game's own thread, inside a frame.
/// </summary>
public interface IRewardedVideo
{
    /// <summary>Asks for a video for an ad unit; <see cref="Loaded"/> or <see cref="FailedToLoad"/> follows.</summary>
    void Load(string adUnitId);
    /// <summary>A video is loaded and may be shown.</summary>
    bool IsLoaded { get; }
    /// <summary>Shows the loaded video; does nothing when none is loaded.</summary>
    void Show();

    event Action Loaded;
    event Action FailedToLoad;
    event Action Opened;
    event Action Started;
    /// <summary>The viewer has earned the reward.</summary>
    event Action Rewarded;
    event Action Closed;
    /// <summary>The viewer left the game from the ad (a link in it).</summary>
    event Action LeftApplication;
}
