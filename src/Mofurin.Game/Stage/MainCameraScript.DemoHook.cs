namespace Mofurin.Game.Stage;

/// <summary>Where the story viewer's close control reaches the director; the demo's ending comes with the director's events.</summary>
public sealed partial class MainCameraScript
{
    public void endAlienDemo() { }
}
