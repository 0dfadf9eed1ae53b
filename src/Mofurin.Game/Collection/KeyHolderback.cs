using Mofurin.Engine;

namespace Mofurin.Game.Collection;

/// <summary>The tappable back of a key holder in the book: which character of the series it holds.</summary>
public sealed class KeyHolderback : Component
{
    public int itemNoInSeries;
}
