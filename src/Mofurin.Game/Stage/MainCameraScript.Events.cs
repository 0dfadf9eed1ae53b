namespace Mofurin.Game.Stage;

/// <summary>The events that wait for an idle stage: the page unlock and the story episode.</summary>
public sealed partial class MainCameraScript
{
    public enum EVENT_NAME { NONE = 0, UNLOCK = 1, ALIEN = 2 }

    public EVENT_NAME eventName = EVENT_NAME.NONE;

    /// <summary>Stores the pending event; it starts when the stage is idle.</summary>
    public void setEventName(EVENT_NAME name) { eventName = name; }

    /// <summary>
    /// The completion message after an item window closes. It shows only once every character of the series is
    /// owned; the panel and the book it opens come with the book's events, so until then nothing is pending here.
    /// </summary>
    public void showCompMess() { }
}
