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
                    case UIButton b when b.normalSprite != null: asked.Add(b.atlas + b.normalSprite); break;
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
}
