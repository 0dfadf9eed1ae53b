using System;
using Mofurin.Engine;
using Mofurin.Engine.Audio;

namespace Mofurin.Game.Core;

/// <summary>The share bonus: coins credited a while after a share, with the coin chime and a yellow flash of the counter.</summary>
public sealed partial class GameControllerScript
{
    public AudioClip coinGetSE;

    /// <summary>Credits bonus coins up to the most a player may hold, saves, chimes and flashes the coin counter for 2 s.</summary>
    public void addBonusCoin(int val)
    {
        numOfCoin = Math.Min(numOfCoin + val, numOfCoinMax);
        saveGameData();
        se.playSE(coinGetSE);
        coinLabel.color = new Color(1f, 1f, 0f, 1f);
        Invoke(resetCoinLabelColor, 2f);
    }
}
