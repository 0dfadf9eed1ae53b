using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.Media;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Rendering;

/// <summary>Draws the pictures of the built stage before its first frame, while the window is still opening.</summary>
public static class PicturePrefetch
{
    /// <summary>Every picture an active object shows, by path. Run it only while the game is not stepping frames.</summary>
    public static Dictionary<string, Picture> Stage(Scene scene)
    {
        var ready = new Dictionary<string, Picture>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], ready, scene);
        return ready;
    }

    static void Visit(GameObject go, Dictionary<string, Picture> ready, Scene scene)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            string path = components[i] switch
            {
                SpriteRenderer sr => sr.sprite,
                UISprite us => us.spriteName,
                ParticleSystem ps => ps.sprite,
                _ => null,
            };
            if (path != null && !ready.ContainsKey(path)) ready[path] = PictureCache.Prepare(path, scene.services?.resources);
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), ready, scene);
    }
}
