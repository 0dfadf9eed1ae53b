using System;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Game;
using Mofurin.Game.Art;
using Mofurin.Game.Core;
using Mofurin.Game.Field;
using Mofurin.Game.Scene;
using Xunit;

namespace Mofurin.Tests.Field;

public class CoinTests
{
    /// <summary>The game with the field's coin template and the coin field's box wired to its core.</summary>
    sealed class CoinField
    {
        public readonly GameHost host = new GameHost();
        public readonly GameControllerScript core;
        public readonly CoinTemplate template;
        public readonly CoinFieldBox box;

        public CoinField()
        {
            host.Frames(1);
            core = host.stage.core;
            var effects = FieldTemplates.BuildEffects(host.scene, host.stage.templates);
            template = FieldTemplates.BuildCoin(host.scene, host.stage.templates, effects);
            box = FieldTemplates.BuildCoinField(host.scene, null, FieldTemplates.CoinFieldCentre, FieldTemplates.CoinFieldSize);
            core.coinTemplate = template.template;
        }

        /// <summary>A coin dropped by the core; a kind other than 0 is set before the coin starts, as a creator may.</summary>
        public Coin Drop(int kind = 0)
        {
            core.redropCoin();
            var coin = core.coinArea.GetChild(core.coinArea.childCount - 1).GetComponent<Coin>();
            coin.coinKind = kind;
            return coin;
        }

        /// <summary>What the director does when the finger touches the coin.</summary>
        public void Collect(Coin coin)
        {
            coin.showGetEffect();
            coin.getCoin();
            host.scene.Destroy(coin.gameObject);
        }

        public string[] Sounds() => host.scene.audio.history.Where(e => !e.music).Select(e => e.clip).ToArray();
    }

    [Fact]
    public void Each_kind_shows_its_picture_credits_its_value_and_leaves_the_field_one_coin_lighter()
    {
        var f = new CoinField();
        (int kind, string sprite, int value)[] table =
        {
            (0, ArtPaths.CoinYellow, 1), (1, ArtPaths.CoinBlue, 2), (2, ArtPaths.CoinOrange, 3), (3, ArtPaths.CoinPurple, 5),
            (4, ArtPaths.CoinBlack, 10), (7, ArtPaths.CoinYellow, 1), (-1, ArtPaths.CoinYellow, 1),
        };
        foreach (var (kind, sprite, value) in table)
        {
            var coin = f.Drop(kind);
            f.host.Frames(1);
            Assert.Equal(sprite, coin.GetComponent<SpriteRenderer>().sprite);
            int coins = f.core.numOfCoin, lying = f.core.numOfDropingCoin, sounds = f.Sounds().Length;
            f.Collect(coin);
            Assert.True(f.core.numOfCoin == coins + value, $"kind {kind} credits {f.core.numOfCoin - coins}, not {value}");
            Assert.Equal(lying - 1, f.core.numOfDropingCoin);
            Assert.Equal(new[] { "coinGetSE" }, f.Sounds().Skip(sounds).ToArray());
            f.host.Frames(1);
            Assert.True(coin.gameObject.isDestroyed);
        }
    }

    [Fact]
    public void A_kind_changed_after_the_start_credits_its_new_value_under_the_old_picture()
    {
        var f = new CoinField();
        var coin = f.Drop();
        f.host.Frames(1);
        coin.coinKind = 4;
        f.host.Frames(1);
        int coins = f.core.numOfCoin;
        f.Collect(coin);
        Assert.Equal(coins + 10, f.core.numOfCoin);
        Assert.Equal(ArtPaths.CoinYellow, coin.GetComponent<SpriteRenderer>().sprite);
    }

    [Fact]
    public void A_dropped_coin_pops_in_with_a_silent_sparkle_and_its_collection_stars_start_at_its_centre_and_outlive_it()
    {
        var f = new CoinField();
        // parts set off from the effect's centre show where each routine puts them
        var offset = new Vector3(0.3f, 0.2f, 0f);
        f.template.coin.spawnParticle.GetChild(0).localPosition = offset;
        f.template.coin.starParticle.GetChild(0).localPosition = offset;
        int sounds = f.Sounds().Length;
        var coin = f.Drop();
        Assert.Empty(f.Sounds().Skip(sounds));  // the core plays the drop sound itself
        // the newest sparkle: the coins saved in the field made theirs at the start
        var sparkle = f.host.scene.Roots.Last(r => r.name == "spawnParticle(Clone)" && !r.isDestroyed);
        Assert.Equal(coin.gameObject.position, sparkle.position);
        Assert.Equal(sparkle.position + offset, sparkle.GetChild(0).position);
        var animator = coin.GetComponent<Animator>();
        f.host.Frames(2);
        Assert.Equal("SpawnPop", animator.currentStateName);
        Assert.True(coin.gameObject.localScale.X < 1f, "the coin grows in");
        f.host.Frames(15);
        Assert.Equal(1f, coin.gameObject.localScale.X, 4);

        var at = coin.gameObject.position;
        f.Collect(coin);
        var stars = f.host.scene.Find("coinStarParticle(Clone)");
        Assert.Equal("GUI", stars.GetComponent<ParticleSystemRenderer>().sortingLayerName);
        for (int i = 0; i < stars.childCount; i++)
        {
            Assert.Equal(at, stars.GetChild(i).position);
            Assert.Equal("GUI", stars.GetChild(i).GetComponent<ParticleSystemRenderer>().sortingLayerName);
        }
        f.host.Frames(3);
        Assert.True(coin.gameObject.isDestroyed);
        Assert.False(stars.isDestroyed);
        Assert.True(stars.GetChild(0).GetComponent<ParticleSystem>().particleCount > 0, "the burst is out");
        f.host.Frames(45);
        Assert.True(stars.isDestroyed, "the stars clear themselves away");
    }

    [Fact]
    public void Dropped_coins_settle_in_the_field_and_fall_to_its_top_when_the_device_is_turned_upside_down()
    {
        var f = new CoinField();
        var coins = Enumerable.Range(0, 30).Select(_ => f.Drop()).ToList();
        f.host.Frames(90);
        Vector2 c = FieldTemplates.CoinFieldCentre, half = FieldTemplates.CoinFieldSize * 0.5f;
        foreach (var coin in coins)
        {
            var p = coin.gameObject.position;
            var body = coin.GetComponent<Rigidbody2D>();
            Assert.True(MathF.Abs(p.X - c.X) < half.X && MathF.Abs(p.Y - c.Y) < half.Y, $"coin at {p} lies outside the field");
            Assert.True(p.Y < c.Y, $"coin at {p} rests in the field's lower half");
            Assert.True(!body.IsAwake() || body.velocity.Length() < 0.05f, $"coin at {p} still moves at {body.velocity.Length()}");
        }

        // the device turned upside down, and the gravity tilt makes of it
        f.host.scene.input.acceleration = new Vector3(0f, 1f, 0f);
        f.host.scene.physics2D.gravity = new Vector2(0f, 9.8f);
        f.host.Frames(45);
        foreach (var coin in coins)
        {
            var p = coin.gameObject.position;
            Assert.True(p.Y > c.Y && p.Y < c.Y + half.Y, $"coin at {p} has not fallen to the field's top");
        }
    }
}
