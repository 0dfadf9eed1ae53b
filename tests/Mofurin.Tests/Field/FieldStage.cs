using System.Collections.Generic;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Audio;
using Mofurin.Engine.Platform;
using Mofurin.Game.Field;
using Mofurin.Game.Scene;
using Mofurin.Game.Stage;
using Mofurin.Tests.Engine;

namespace Mofurin.Tests.Field;

/// <summary>The play field alone: the sound-effect player, the field's templates, the globe and the capsule area.</summary>
sealed class FieldStage
{
    public readonly Scene scene;
    public readonly GameObject templates, capsulesArea;
    public readonly CapsuleAreaScript area;
    public readonly EffectTemplates effects;
    public readonly CapsuleTemplate capsule;
    public readonly GlobeContainer globe;

    public FieldStage(int seed = 1)
    {
        scene = TestScene.New();
        scene.services.random = new SeededRandom(seed);
        var sound = scene.CreateObject("SoundController");
        sound.AddComponent<AudioSource>();
        sound.AddComponent<SoundController>();
        templates = scene.CreateObject("Templates");
        templates.SetActive(false);
        effects = FieldTemplates.BuildEffects(scene, templates);
        capsule = FieldTemplates.BuildCapsule(scene, templates, effects, getItem: null);
        globe = FieldTemplates.BuildGlobe(scene, null, FieldTemplates.GlobeCentre, FieldTemplates.GlobeRadius, FieldTemplates.GlobeFloorY);
        capsulesArea = scene.CreateObject("CapsulesArea");
        capsulesArea.localPosition = new Vector3(0f, 1.6f, 0f);
        area = capsulesArea.AddComponent<CapsuleAreaScript>();
        scene.Begin();
    }

    /// <summary>A capsule made as the game core makes one: a random spot high in the globe, a random turn and colour.</summary>
    public Capsule MakeCapsule()
    {
        var rnd = scene.services.random;
        float x = rnd.Range(-1f, 1f), y = rnd.Range(1.5f, 1.8f), angle = rnd.Range(0f, 360f);
        var copy = scene.Instantiate(capsule.template, new Vector3(x, y, 0f), angle);
        var c = copy.GetComponent<Capsule>();
        c.capsleKind = (Capsule.CAPSULE_KIND)rnd.Range(0, 6);
        copy.SetActive(true);
        copy.SetParent(capsulesArea, true);
        return c;
    }

    /// <summary>The one-shot sounds asked for so far, in order.</summary>
    public List<string> Sounds()
    {
        var list = new List<string>();
        foreach (var e in scene.audio.history) if (!e.music) list.Add(e.clip);
        return list;
    }
}
