using System;
using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Animation;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.Tweening;
using Mofurin.Game.Art;
using Mofurin.Game.Field;
using Mofurin.Game.Presentation;
using Mofurin.Game.Scene;
using Mofurin.Tests.Engine;
using Xunit;
using KIND = Mofurin.Game.Field.Capsule.CAPSULE_KIND;

namespace Mofurin.Tests.Field;

public class CapsuleTests
{
    [Fact]
    public void A_knock_sounds_by_its_relative_velocity_with_every_bound_exclusive_and_as_loud_as_it_is_fast()
    {
        var f = new FieldStage();
        var capsule = f.MakeCapsule();
        // floating alone outside the globe: no knock of its own falls in a frame of the table
        capsule.GetComponent<Rigidbody2D>().gravityScale = 0f;
        capsule.gameObject.position = new Vector3(20f, 0f, 0f);
        f.scene.Frames(1);
        var own = capsule.GetComponent<CircleCollider2D>();
        var other = f.globe.walls[0];
        (float vx, float vy, string clip, float volume)[] table =
        {
            (0.5f, 0.5f, null, 0), (0f, 0f, null, 0), (-0.5f, 0.3f, null, 0),
            (0.51f, 0f, "capsuleHit2SE", 0.204f), (0f, -0.9f, "capsuleHit2SE", 0.36f), (0.9f, 0.9f, "capsuleHit2SE", 0.36f),
            (0f, 0.95f, "capsuleHitSE", 0.38f), (1.3f, 1.3f, "capsuleHitSE", 0.52f), (-1.2f, 0.1f, "capsuleHitSE", 0.48f),
            (1.31f, 0f, "capsuleHit3SE", 0.524f), (0.2f, -1.4f, "capsuleHit3SE", 0.56f), (2.5f, 0f, "capsuleHit3SE", 1f), (-5f, 5f, "capsuleHit3SE", 1f),
        };
        foreach (var (vx, vy, clip, volume) in table)
        {
            f.scene.Frames(1);  // one knock a frame: the same clip twice in a frame is heard once
            int before = f.scene.audio.history.Count;
            capsule.OnCollisionEnter2D(new Collision2D(other, own, new Vector2(vx, vy), Vector2.Zero));
            var heard = f.scene.audio.history.Skip(before).ToList();
            if (clip == null) Assert.True(heard.Count == 0, $"({vx}, {vy}) should be silent, played {string.Join(",", heard)}");
            else
            {
                Assert.True(heard.Select(h => h.clip).SequenceEqual(new[] { clip }), $"({vx}, {vy}) should play {clip}, played {string.Join(",", heard)}");
                Assert.Equal(volume, heard[0].volume, 3);
            }
        }
    }

    [Fact]
    public void The_picture_follows_the_kind_from_the_start_and_a_change_shows_on_the_next_frame()
    {
        var f = new FieldStage();
        (int kind, string sprite)[] table =
        {
            (0, ArtPaths.CapsuleOrange), (1, ArtPaths.CapsuleRed), (2, ArtPaths.CapsulePurple), (3, ArtPaths.CapsuleGreen),
            (4, ArtPaths.CapsuleBlue), (5, ArtPaths.CapsuleYellow), (6, ArtPaths.CapsuleOrange), (-1, ArtPaths.CapsuleOrange),
        };
        foreach (var (kind, sprite) in table)
        {
            var capsule = f.MakeCapsule();
            capsule.capsleKind = (KIND)kind;
            f.scene.Frames(1);
            Assert.Equal(sprite, capsule.GetComponent<SpriteRenderer>().sprite);
        }
        var last = f.capsulesArea.GetChild(f.capsulesArea.childCount - 1).GetComponent<Capsule>();
        last.capsleKind = KIND.MACHINE_RARE;
        f.scene.Frames(1);
        Assert.Equal(ArtPaths.CapsuleBlue, last.GetComponent<SpriteRenderer>().sprite);
    }

    [Fact]
    public void A_capsule_in_the_machine_starts_flashing_the_frame_after_it_turns_bonus_and_stops_the_frame_after_it_is_cleared()
    {
        var f = new FieldStage();
        var capsule = f.MakeCapsule();
        var animator = capsule.GetComponent<Animator>();
        var sprite = capsule.GetComponent<SpriteRenderer>();
        f.scene.Frames(60);
        Assert.Equal("Idle", animator.currentStateName);

        capsule.isBonusCapsule = true;
        f.scene.Frames(1);
        Assert.Equal("Flashing", animator.currentStateName);
        float faintest = 1f;
        for (int i = 0; i < 12; i++) { f.scene.Step(); faintest = MathF.Min(faintest, sprite.color.a); }
        Assert.True(faintest < 0.7f, "the flash dims the capsule, faintest alpha " + faintest);

        capsule.isBonusCapsule = false;
        f.scene.Frames(1);
        Assert.Equal("Idle", animator.currentStateName);
        Assert.Equal(Color.white, sprite.color);
    }

    [Fact]
    public void The_area_counts_only_its_waiting_direct_children_of_a_kind()
    {
        var f = new FieldStage();
        Assert.Equal(0, f.area.isCapsuleExist(KIND.NORMAL));
        Capsule Make(KIND kind) { var c = f.MakeCapsule(); c.capsleKind = kind; return c; }
        Make(KIND.RARE); Make(KIND.RARE); Make(KIND.COIN_RARE);
        Make(KIND.RARE).gameObject.name = "Capsule(ejected)";
        var holder = f.scene.CreateObject("Holder", f.capsulesArea);
        Make(KIND.RARE).gameObject.SetParent(holder, true);
        f.scene.Frames(1);

        Assert.Equal(2, f.area.isCapsuleExist(KIND.RARE));
        Assert.Equal(1, f.area.isCapsuleExist(KIND.COIN_RARE));
        Assert.Equal(0, f.area.isCapsuleExist(KIND.NORMAL));
    }

    [Fact]
    public void The_spawn_and_opening_effects_show_over_the_interface_with_their_sounds_and_clear_themselves_away()
    {
        var f = new FieldStage();
        var capsule = f.MakeCapsule();
        f.scene.Frames(90);  // the sparkle of its arrival has come and gone
        Assert.Null(f.scene.Find("spawnParticle(Clone)"));
        var at = capsule.gameObject.position;

        int before = f.Sounds().Count;
        capsule.showSpawnEffect();
        capsule.showBombeffect();
        Assert.Equal(new[] { "capsuleSpawnSE", "capsuleOpenSE" }, f.Sounds().Skip(before).Where(s => !s.StartsWith("capsuleHit")).ToArray());
        var spawn = f.scene.Find("spawnParticle(Clone)");
        var smoke = f.scene.Find("smokeParticle(Clone)");
        foreach (var fx in new[] { spawn, smoke })
        {
            Assert.True(fx.activeInHierarchy);
            Assert.Equal(at, fx.position);
            Assert.Equal("GUI", fx.GetComponent<ParticleSystemRenderer>().sortingLayerName);
            for (int i = 0; i < fx.childCount; i++)
            {
                Assert.True(fx.GetChild(i).activeSelf);
                Assert.Equal("GUI", fx.GetChild(i).GetComponent<ParticleSystemRenderer>().sortingLayerName);
            }
            Assert.NotNull(fx.GetComponent<AutoStopLoopedEffect>());
            Assert.NotNull(fx.GetComponent<AutoDestructEffect>());
        }
        f.scene.Frames(3);
        Assert.True(spawn.GetComponent<ParticleSystem>().particleCount + spawn.GetChild(0).GetComponent<ParticleSystem>().particleCount > 10);
        f.scene.Frames(60);
        Assert.True(spawn.isDestroyed && smoke.isDestroyed, "both effects are gone two seconds later");
        Assert.False(f.effects.spawnSparkle.activeSelf);  // the template stays put away
    }

    [Fact]
    public void The_got_item_step_starts_the_reveal_on_the_capsule_in_the_outlet()
    {
        var f = new FieldStage();
        var outlet = f.scene.CreateObject("GetCapsule");
        outlet.position = new Vector3(-0.25f, -1.6f, 0f);
        var reveal = f.scene.CreateObject("GetItem");
        reveal.AddComponent<Animator>().runtimeAnimatorController = AnimatorController.Toggle("isEnable", AnimationClips.Reveal(Vector3.One));
        reveal.AddComponent<GetItem>();
        f.capsule.capsule.getItem = reveal;
        var capsule = f.MakeCapsule();
        f.scene.Frames(1);

        capsule.showGetItem();
        Assert.True(reveal.GetComponent<Animator>().GetBool("isEnable"));
        Assert.Equal(outlet.position, reveal.position);
    }

    [Fact]
    public void The_outlet_holds_the_first_capsule_that_drops_in_until_it_is_cleared()
    {
        var f = new FieldStage();
        var outlet = FieldTemplates.BuildOutlet(f.scene, null, FieldTemplates.OutletRest, FieldTemplates.OutletSize);
        f.scene.Frames(1);
        GameObject Drop(string name)
        {
            var copy = f.scene.Instantiate(f.capsule.template, new Vector3(FieldTemplates.OutletRest, 0f) + new Vector3(0f, 1.2f, 0f), 0f);
            copy.name = name;
            copy.SetActive(true);
            f.scene.Frames(30);
            // the cup holds what fell in, centred where the ejected capsule is put
            Assert.True(Vector2.Distance(new Vector2(copy.position.X, copy.position.Y), FieldTemplates.OutletRest) < 0.05f, name + " lies at " + copy.position);
            f.scene.DestroyImmediate(copy);  // each drop falls into an empty cup
            return copy;
        }

        Drop("Coin(Clone)");
        Assert.False(outlet.getArea.isGetCapsule);
        var first = Drop("Capsule(Clone)");
        Assert.True(outlet.getArea.isGetCapsule);
        Assert.Same(first, outlet.getArea.getCapsule);
        Drop("Capsule(Clone)");
        Assert.Same(first, outlet.getArea.getCapsule);

        outlet.getArea.ClearGetCapsule();
        Assert.False(outlet.getArea.isGetCapsule);
        Assert.Null(outlet.getArea.getCapsule);
        Drop("Capsule(ejected)");
        Assert.False(outlet.getArea.isGetCapsule);
        var next = Drop("Capsule(Clone)");
        Assert.Same(next, outlet.getArea.getCapsule);
    }

    [Fact]
    public void Fifteen_capsules_made_as_the_core_makes_them_come_to_rest_low_in_the_globe_within_three_seconds()
    {
        var f = new FieldStage();
        var capsules = Enumerable.Range(0, 15).Select(_ => f.MakeCapsule()).ToList();
        f.scene.Frames(75);
        int heard = f.Sounds().Count;
        Assert.Contains("capsuleHit3SE", f.Sounds());  // the first drop onto the floor is a hard knock
        f.scene.Frames(15);

        var centre = FieldTemplates.GlobeCentre;
        foreach (var c in capsules)
        {
            var p = c.gameObject.position;
            var body = c.GetComponent<Rigidbody2D>();
            float fromCentre = Vector2.Distance(new Vector2(p.X, p.Y), centre);
            Assert.True(fromCentre <= FieldTemplates.GlobeRadius - FieldTemplates.CapsuleRadius + 0.02f, $"capsule at ({p.X}, {p.Y}) lies {fromCentre} from the centre");
            Assert.True(p.Y >= FieldTemplates.GlobeFloorY + FieldTemplates.CapsuleRadius - 0.02f, $"capsule at ({p.X}, {p.Y}) sinks into the floor");
            Assert.True(p.Y < centre.Y + FieldTemplates.GlobeRadius * 0.5f, $"capsule at ({p.X}, {p.Y}) rests above the globe's lower part");
            Assert.True(!body.IsAwake() || body.velocity.Length() < 0.05f, $"capsule at ({p.X}, {p.Y}) still moves at {body.velocity.Length()}");
        }
        Assert.Equal(heard, f.Sounds().Count);  // a heap at rest makes no sound
    }
    [Fact]
    public void A_capsule_moved_out_of_the_heap_to_the_outlet_as_the_core_ejects_it_lies_in_the_cup_and_the_heap_stays_in_the_globe()
    {
        var f = new FieldStage();
        FieldTemplates.BuildOutlet(f.scene, null, FieldTemplates.OutletRest, FieldTemplates.OutletSize);
        var capsules = Enumerable.Range(0, 15).Select(_ => f.MakeCapsule()).ToList();
        f.scene.Frames(90);
        var ejected = capsules.OrderBy(c => Vector3.Distance(c.gameObject.position, new Vector3(FieldTemplates.OutletRest, 0f))).First();
        f.scene.tweens.MoveTo(ejected.gameObject, new Vector3(FieldTemplates.OutletRest, 0f), 0.5f, ease: Ease.easeInQuad);
        ejected.gameObject.name = "Capsule(ejected)";
        f.scene.Frames(60);

        var p = ejected.gameObject.position;
        Assert.True(Vector2.Distance(new Vector2(p.X, p.Y), FieldTemplates.OutletRest) < 0.05f, "the ejected capsule lies at " + p);
        foreach (var c in capsules.Where(c => c != ejected))
        {
            var q = c.gameObject.position;
            float fromCentre = Vector2.Distance(new Vector2(q.X, q.Y), FieldTemplates.GlobeCentre);
            Assert.True(fromCentre <= FieldTemplates.GlobeRadius - FieldTemplates.CapsuleRadius + 0.02f, $"capsule at {q} left the globe");
        }
    }
}
