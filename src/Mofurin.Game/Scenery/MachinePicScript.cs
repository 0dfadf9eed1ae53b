using Mofurin.Engine;

namespace Mofurin.Game.Scenery;

/// <summary>Marks an object as the machine picture of a series, for the scene to find.</summary>
public sealed class MachinePicScript : Component
{
    public int seriesNo;
}
