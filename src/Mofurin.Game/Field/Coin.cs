using Mofurin.Engine;
using Mofurin.Engine.Rendering;

namespace Mofurin.Game.Field;

/// <summary>A coin lying in the coin field; its kind decides its picture and value.</summary>
public sealed class Coin : Component
{
    public int coinKind;
    public string coinYellow = "Stage/coinYellow", coinBlue = "Stage/coinBlue", coinOrange = "Stage/coinOrange",
        coinPurple = "Stage/coinPurple", coinBlack = "Stage/coinBlack";

    public bool isSpawn;

    /// <summary>Sets the spawn animation's parameter.</summary>
    public void SetSpawning() { isSpawn = true; }

    /// <summary>Shows the drop effect where the coin lies.</summary>
    public void showSpawnEffect() { }

    public string SpriteFor(int kind) => kind switch
    {
        1 => coinBlue,
        2 => coinOrange,
        3 => coinPurple,
        4 => coinBlack,
        _ => coinYellow,
    };

    protected override void Start()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sprite = SpriteFor(coinKind);
    }
}
