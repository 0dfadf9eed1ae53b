namespace Mofurin.Game.Stage;

/// <summary>Where ads may show: the director records the wish, the ad network shows what it has.</summary>
public sealed partial class MainCameraScript
{
    /// <summary>The banner should be visible.</summary>
    public bool isBannershow;
    /// <summary>The rectangle should be visible: set and cleared by the game core around the item window.</summary>
    public bool isRectshow;

    public void showBannerAD() { isBannershow = true; }
    public void hideBannerAD() { isBannershow = false; }
    public void showRectAD() { }
    public void hideRectAD() { }

    /// <summary>The restock wait window closes when the machine is restocked; it is open only in its own scene.</summary>
    public void closeGameFeatWindow()
    {
        if (scene == SCENE_NAME.GFWINDOW) scene = SCENE_NAME.CRANE;
    }
}
