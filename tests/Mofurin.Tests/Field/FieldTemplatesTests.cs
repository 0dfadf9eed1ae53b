using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Game.Field;
using Mofurin.Game.Platform;
using Mofurin.Game.Scene;
using Mofurin.Tests.Engine;
using Xunit;

namespace Mofurin.Tests.Field;

public class FieldTemplatesTests
{
    [Fact]
    public void Every_picture_and_sound_the_field_templates_name_exists_in_the_art()
    {
        var f = new FieldStage();
        FieldTemplates.BuildCoin(f.scene, f.templates, f.effects);
        var pictures = new SortedSet<string>();
        var sounds = new SortedSet<string>();
        void Visit(GameObject go)
        {
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case SpriteRenderer sr: pictures.Add(sr.sprite); break;
                    case ParticleSystem ps: pictures.Add(ps.sprite); break;
                    case Capsule cap:
                        for (int k = -1; k <= 6; k++) pictures.Add(cap.SpriteFor((Capsule.CAPSULE_KIND)k));
                        foreach (var clip in new[] { cap.capsuleSpawnSE, cap.capsuleOpenSE, cap.capsuleHitSE, cap.capsuleHit2SE, cap.capsuleHit3SE }) sounds.Add(clip.name);
                        break;
                    case Coin coin:
                        for (int k = -1; k <= 5; k++) pictures.Add(coin.SpriteFor(k));
                        sounds.Add(coin.coinGetSE.name);
                        break;
                }
            }
            for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i));
        }
        Visit(f.templates);

        var art = GameResources.WithArt();
        Assert.Equal(6 + 5 + 11, pictures.Count);  // capsules, coins, and the particles: sparkle, smoke, coin star, puff, flash, four stars, firework, heart
        foreach (var p in pictures) Assert.True(art.LoadPicture(p) != null, "no picture " + p);
        Assert.Equal(6, sounds.Count);
        foreach (var s in sounds) Assert.True(art.LoadSound(s) != null, "no sound " + s);
    }

    [Fact]
    public void Every_effect_shows_its_particles_and_clears_itself_away_within_three_seconds()
    {
        var f = new FieldStage();
        var fx = f.effects;
        var shown = new List<GameObject>();
        foreach (var template in new[] { fx.spawnSparkle, fx.smoke, fx.coinStar, fx.puff, fx.changeFlash, fx.starN, fx.starR, fx.starSR, fx.starUR, fx.fireworks, fx.feverBtnEffect })
        {
            Assert.False(template.activeSelf);
            shown.Add(Effects.Show(template, new Vector3(0.5f, -1f, 0f)));
        }
        f.scene.Frames(2);
        foreach (var copy in shown)
        {
            int n = copy.GetComponent<ParticleSystem>().particleCount;
            for (int i = 0; i < copy.childCount; i++) n += copy.GetChild(i).GetComponent<ParticleSystem>().particleCount;
            Assert.True(n > 0, copy.name + " shows nothing");
        }
        f.scene.Frames(88);
        foreach (var copy in shown) Assert.True(copy.isDestroyed, copy.name + " is still there after 3 s");
        Assert.Equal(new[] { fx.starN, fx.starR, fx.starSR, fx.starUR }, fx.StarsByRarelyty());
    }

    [Fact]
    public void A_globe_with_no_room_for_a_capsule_is_refused_with_its_numbers()
    {
        var scene = TestScene.New();
        var small = Assert.Throws<System.ArgumentOutOfRangeException>(() => FieldTemplates.BuildGlobe(scene, null, Vector2.Zero, 0.2f, -1f));
        Assert.Contains("radius 0.2", small.Message);
        var high = Assert.Throws<System.ArgumentOutOfRangeException>(() => FieldTemplates.BuildGlobe(scene, null, new Vector2(0f, 1.9f), 2.06f, 3.5f));
        Assert.Contains("floor at 3.5", high.Message);
        Assert.Empty(scene.Roots);  // nothing half-built is left behind
    }
}
