using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;

namespace Mofurin.Game.Field;

/// <summary>A coin lying in the coin field: its kind decides its picture and the coins it is worth when collected.</summary>
public sealed class Coin : Component
{
    public int coinKind;
    public string coinYellow = ArtPaths.CoinYellow, coinBlue = ArtPaths.CoinBlue, coinOrange = ArtPaths.CoinOrange,
        coinPurple = ArtPaths.CoinPurple, coinBlack = ArtPaths.CoinBlack;
    public AudioClip coinGetSE;
    public GameObject starParticle;
    public GameObject spawnParticle;
    GameObject gameController;
    GameObject soundController;

    /// <summary>The picture of a kind; an unknown kind shows yellow.</summary>
    public string SpriteFor(int kind) => kind switch
    {
        1 => coinBlue,
        2 => coinOrange,
        3 => coinPurple,
        4 => coinBlack,
        _ => coinYellow,
    };

    /// <summary>The coins a kind is worth; an unknown kind is worth 1.</summary>
    public static int ValueOf(int kind) => kind switch
    {
        1 => 2,
        2 => 3,
        3 => 5,
        4 => 10,
        _ => 1,
    };

    protected override void Start()
    {
        // once: a kind changed later changes the value but not the picture
        GetComponent<SpriteRenderer>().sprite = SpriteFor(coinKind);
        gameController = scene.Find("GameController");
        soundController = scene.Find("SoundController");
    }

    /// <summary>The drop effect where the coin lies; the core plays the drop sound itself.</summary>
    public void showSpawnEffect()
    {
        Effects.Show(spawnParticle, gameObject.position);
    }

    /// <summary>The star burst of a collected coin, every part of it starting at the coin's centre, and its sound.</summary>
    public void showGetEffect()
    {
        Effects.Show(starParticle, gameObject.position, childrenAtCentre: true);
        soundController.GetComponent<SoundController>().playSE(coinGetSE);
    }

    /// <summary>Credits the coin's value and takes it off the core's count of coins in the field.</summary>
    public void getCoin()
    {
        var core = gameController.GetComponent<GameControllerScript>();
        core.addCoin(ValueOf(coinKind));
        core.getCoin();
    }
}
