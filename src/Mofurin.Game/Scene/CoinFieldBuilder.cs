using System.Numerics;
using Mofurin.Engine;
using Mofurin.Game.Art;

namespace Mofurin.Game.Scene;

/// <summary>What the coin field is made of.</summary>
public sealed class CoinFieldPlace
{
    public GameObject coinField, coinArea;
    public CoinFieldBox box;
}

/// <summary>The meadow under the machine where coins drop; the camera goes there (height −6) in the coin scene.</summary>
public static class CoinFieldBuilder
{
    public static CoinFieldPlace Build(Engine.Scene scene, GameObject back)
    {
        var f = new CoinFieldPlace();
        f.coinField = Make.Sprite(scene, "coinField", back, new Vector3(0f, -7.4f, 4f), ArtPaths.CoinField, 0, "Back");
        // a little taller than its picture, so the meadow reaches the bottom of the tallest window in the coin scene
        f.coinField.localScale = new Vector3(1f, 1.3f, 1f);
        f.coinArea = scene.CreateObject("CoinArea");
        f.box = FieldTemplates.BuildCoinField(scene, null, FieldTemplates.CoinFieldCentre, FieldTemplates.CoinFieldSize);
        return f;
    }
}
