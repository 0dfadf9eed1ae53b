using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Field;
using Mofurin.Game.Platform;
using Xunit;

namespace Mofurin.Tests.Art;

public class StagePicturesTests
{
    [Fact]
    public void Every_picture_the_built_stage_names_is_drawn()
    {
        var resources = GameResources.WithArt();
        var host = new GameHost(resources: resources);
        host.Frames(2);
        var asked = new SortedSet<string>();
        void Visit(GameObject go)
        {
            foreach (var c in go.Components)
            {
                switch (c)
                {
                    case SpriteRenderer sr when sr.sprite != null: asked.Add(sr.sprite); break;
                    case UISprite ui when ui.spriteName != null: asked.Add(ui.spriteName); break;
                    case UIButton b when b.normalSprite != null:
                        asked.Add(b.atlas + b.normalSprite);
                        if (b.disabledSprite != null) asked.Add(b.disabledSprite);
                        break;
                    case ParticleSystem ps when ps.sprite != null: asked.Add(ps.sprite); break;
                    case Coin coin:
                        for (int kind = 0; kind < 5; kind++) asked.Add(coin.SpriteFor(kind));
                        break;
                }
            }
            for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i));
        }
        foreach (var root in host.scene.Roots) Visit(root);

        Assert.True(asked.Count > 20, "the stage names " + asked.Count + " pictures");
        var missing = new List<string>();
        foreach (var path in asked) if (resources.LoadPicture(path) == null) missing.Add(path);
        Assert.Empty(missing);
    }

    [Fact]
    public void A_main_button_that_cannot_be_pressed_shows_a_lighter_greyer_form_of_its_own_picture()
    {
        var resources = GameResources.WithArt();
        var host = Tests.Play.Play.Started(Tests.Play.Play.PastTheTutorial());
        var machine = host.stage.director.capsuleButton;
        var face = machine.GetComponent<UISprite>();
        Assert.False(machine.isEnabled);  // in the machine scene the machine's own button rests
        Assert.Equal(Mofurin.Game.Art.ArtPaths.Off(Mofurin.Game.Art.ArtPaths.BtnMachine), face.spriteName);
        Assert.Equal(Color.white, face.color);
        host.stage.director.ScrollToCoinScene();
        host.Frames(1);
        Assert.True(machine.isEnabled);
        Assert.Equal(Mofurin.Game.Art.ArtPaths.BtnMachine, face.spriteName);

        (double light, double chroma) Look(string path)
        {
            var p = resources.LoadPicture(path);
            double l = 0, c = 0, n = 0;
            for (int i = 0; i < p.rgba.Length; i += 4)
            {
                int a = p.rgba[i + 3];
                if (a < 250) continue;
                int r = p.rgba[i], g = p.rgba[i + 1], b = p.rgba[i + 2];
                l += (r + g + b) / 3.0; c += System.Math.Max(r, System.Math.Max(g, b)) - System.Math.Min(r, System.Math.Min(g, b)); n++;
            }
            return (l / n, c / n);
        }
        var normal = Look(Mofurin.Game.Art.ArtPaths.BtnMachine);
        var off = Look(Mofurin.Game.Art.ArtPaths.Off(Mofurin.Game.Art.ArtPaths.BtnMachine));
        Assert.True(off.light > normal.light, $"the resting button is not lighter: {off.light:F0} against {normal.light:F0}");
        Assert.True(off.chroma < normal.chroma * 0.5, $"the resting button is not greyer: {off.chroma:F0} against {normal.chroma:F0}");
    }
}
