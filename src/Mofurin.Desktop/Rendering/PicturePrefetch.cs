using System;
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

    // pictures already at hand (uploaded or waiting to be), not drawn again
    readonly Func<string, bool> known;

    public PicturePrefetch(PictureSource source, Func<string, bool> known = null)
    {
        this.source = source;
        this.known = known;
    }

    /// <summary>Whether every picture asked for is drawn.</summary>
    public bool Done
    {
        get
        {
            foreach (var t in drawing) if (!t.IsCompleted) return false;
            return true;
        }
    }

    /// <summary>
    /// Starts drawing every picture an active object shows that is not asked for yet (nor already uploaded, when the
    /// cache is given). Call it only while the game is not stepping.
    /// </summary>
    public void Ask(Scene scene) => Ask(scene, false);

    /// <summary>
    /// Starts drawing only what the next frame draws: enabled parts of active objects, not under a window closed by
    /// its scale, not wholly transparent, particles only while some are alive. The start waits for these alone.
    /// </summary>
    public void AskShown(Scene scene) => Ask(scene, true);

    void Ask(Scene scene, bool shownOnly)
    {
        var paths = new List<string>();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], paths, shownOnly);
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

    // drawn with nothing to see (faded out, or not faded in yet): the renderer leaves it out
    static bool Invisible(Component c) => c is SpriteRenderer sr ? sr.drawnColor.a <= 0f : c is UIWidget w && w.FinalAlpha() <= 0f;

    void Visit(GameObject go, List<string> paths, bool shownOnly)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        if (shownOnly)
        {
            // a window closed by its scale shows nothing, nor does anything under it
            var k = go.lossyScale;
            if (k.X == 0f || k.Y == 0f) return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (shownOnly && (!c.enabled || c is ParticleSystem { particleCount: 0 } || Invisible(c))) continue;
            string path = c switch
            {
                SpriteRenderer sr => sr.sprite,
                UISprite us => us.spriteName,
                ParticleSystem ps => ps.sprite,
                _ => null,
            };
            if (path != null && (known == null || !known(path)) && asked.Add(path)) paths.Add(path);
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), paths, shownOnly);
    }
}
