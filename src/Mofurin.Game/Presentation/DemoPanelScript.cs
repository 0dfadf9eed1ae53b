using Mofurin.Engine;

namespace Mofurin.Game.Presentation;

/// <summary>The story viewer.</summary>
public sealed class DemoPanelScript : Component
{
    public void StartDemo(int no) { }
    public void EndDemoGif() { }
}
