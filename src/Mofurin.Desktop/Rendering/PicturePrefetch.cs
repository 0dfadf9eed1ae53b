using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading.Tasks;
using Mofurin.Engine;
using Mofurin.Engine.Media;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Rendering;

/// <summary>Draws the pictures the stage shows before its first frame is drawn, on other threads, while the window is still opening.</summary>
public sealed class PicturePrefetch
{
    readonly PictureSource source;
    readonly ConcurrentDictionary<string, Picture> ready = new ConcurrentDictionary<string, Picture>();
    readonly HashSet<string> asked = new HashSet<string>();
    readonly List<Task> drawing = new List<Task>();

    public PicturePrefetch(PictureSource source) { this.source = source; }

    /// <summary>Starts drawing every picture an active object shows that is not asked for yet. Call it only while the game is not stepping.</summary>
    public void Ask(Scene scene)
    {
        var paths = new List<string>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], paths);
        // the art library is safe on any thread: pictures are drawn side by side
        drawing.Add(Task.Run(() => Parallel.ForEach(paths, path => ready[path] = source.Prepare(path))));
    }

    /// <summary>Starts drawing one picture by its path, unless it is asked for already.</summary>
    public void Ask(string path)
    {
        if (!asked.Add(path)) return;
        drawing.Add(Task.Run(() => ready[path] = source.Prepare(path)));
    }

    /// <summary>Waits for every picture asked for.</summary>
    public Dictionary<string, Picture> Wait()
    {
        Task.WaitAll(drawing.ToArray());
        return new Dictionary<string, Picture>(ready);
    }

    void Visit(GameObject go, List<string> paths)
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
            if (path != null && asked.Add(path)) paths.Add(path);
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), paths);
    }
}
