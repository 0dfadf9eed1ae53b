using System;
using System.IO;
using System.Numerics;
using System.Text.Json;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Input;
using Mofurin.Desktop.Rendering;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;

namespace Mofurin.Desktop.Inspect;

/// <summary>
/// The automation snapshot: after every frame, one JSON object replaces the file atomically, listing every active
/// object that has a sprite, a hit area or a widget with its screen rectangle in window pixels, the last press the
/// game received and what took it (a widget, a hit area, else what is drawn there), and the last sounds started.
/// </summary>
public sealed class InspectWriter
{
    readonly string path, temp;
    // kept from frame to frame: a snapshot every frame allocates next to nothing, so it does not grow the game it watches
    readonly System.Buffers.ArrayBufferWriter<byte> buffer = new System.Buffers.ArrayBufferWriter<byte>(64 * 1024);
    readonly Utf8JsonWriter json;
    char[] pathChars = new char[256];
    long pressFrame = -1;
    Vector2 pressAt;
    string pressHit, pressVia;

    // the object under the press, found while the objects are listed
    Vector2 probe;
    bool probing;
    string bestName;
    int bestRank;
    float bestArea, bestDepth;

    public InspectWriter(string path)
    {
        this.path = Path.GetFullPath(path);
        temp = this.path + ".tmp";
        string dir = Path.GetDirectoryName(this.path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        json = new Utf8JsonWriter(buffer);
    }

    public void Write(long frame, string sceneName, Scene scene, SceneRenderer renderer, PointerLatch pointer, OpenALAudioDevice audio, Text.ImmediateText gui, GameObject focus, int keysTaken)
    {
        var input = scene.input;
        var stage = renderer.StageRect;
        probing = input.pointerDown;
        if (probing)
        {
            probe = input.pointerPosition + new Vector2(stage.X, stage.Y);
            bestName = null; bestRank = -1; bestArea = float.MaxValue; bestDepth = float.MaxValue;
        }

        buffer.ResetWrittenCount();
        json.Reset(buffer);
        {
            json.WriteStartObject();
            json.WriteNumber("frame", frame);
            if (sceneName == null) json.WriteNull("scene"); else json.WriteString("scene", sceneName);
            json.WriteStartArray("window");
            json.WriteNumberValue(renderer.Viewport.windowWidth); json.WriteNumberValue(renderer.Viewport.windowHeight);
            json.WriteEndArray();
            json.WriteStartArray("stage");
            json.WriteNumberValue(stage.X); json.WriteNumberValue(stage.Y); json.WriteNumberValue(stage.Width); json.WriteNumberValue(stage.Height);
            json.WriteEndArray();

            // how many key presses the game has taken so far: a driver knows its key has been handled
            json.WriteNumber("keys", keysTaken);
            // the control the keys' focus rests on, with the rectangle its ring is drawn around
            if (focus == null) json.WriteNull("focus");
            else
            {
                json.WriteStartObject("focus");
                json.WriteString("name", focus.name);
                json.WriteString("path", focus.Path);
                if (Window.DesktopControls.RingRect(focus, renderer, out var fr))
                {
                    json.WriteStartArray("screen");
                    json.WriteNumberValue(Round(fr.x)); json.WriteNumberValue(Round(fr.y)); json.WriteNumberValue(Round(fr.w)); json.WriteNumberValue(Round(fr.h));
                    json.WriteEndArray();
                }
                json.WriteEndObject();
            }

            json.WriteStartArray("objects");
            var roots = scene.Roots;
            for (int i = 0; i < roots.Count; i++) Visit(roots[i], renderer, -1);
            json.WriteEndArray();

            if (probing)
            {
                // what the finger reached, as the game decided it: the widget that took the press, else the game's own
                // picks of the world, else the drawn rectangle there
                pressFrame = frame; pressAt = probe;
                var widget = input.pressTakenBy;
                var picked = widget != null ? null : HitAreas.Pick(scene, renderer.WindowToWorld(probe));
                pressHit = widget != null ? widget.name : picked != null ? picked.name : bestName;
                pressVia = widget != null ? "ui" : picked != null ? "hit area" : bestName != null ? "drawn" : null;
            }
            json.WriteStartObject("pointer");
            json.WriteBoolean("held", input.pointerHeld);
            json.WriteBoolean("latched", pointer != null && pointer.latching);
            if (pressFrame >= 0)
            {
                json.WriteStartObject("lastPress");
                json.WriteNumber("frame", pressFrame);
                json.WriteStartArray("screen"); json.WriteNumberValue(Round(pressAt.X)); json.WriteNumberValue(Round(pressAt.Y)); json.WriteEndArray();
                if (pressHit == null) json.WriteNull("hit"); else json.WriteString("hit", pressHit);
                if (pressVia != null) json.WriteString("via", pressVia);
                json.WriteEndObject();
            }
            json.WriteEndObject();

            json.WriteStartArray("gui");
            if (gui != null)
                foreach (var (text, r) in gui.drawn)
                {
                    json.WriteStartObject();
                    json.WriteString("text", text);
                    json.WriteStartArray("screen"); json.WriteNumberValue(r.X); json.WriteNumberValue(r.Y); json.WriteNumberValue(r.Width); json.WriteNumberValue(r.Height); json.WriteEndArray();
                    json.WriteEndObject();
                }
            json.WriteEndArray();

            json.WriteStartArray("sounds");
            if (audio != null)
                foreach (var s in audio.played)
                {
                    json.WriteStartObject();
                    json.WriteString("clip", s.clip);
                    json.WriteBoolean("music", s.music);
                    json.WriteNumber("frame", s.frame);
                    json.WriteNumber("at", Math.Round(s.at, 4));
                    json.WriteEndObject();
                }
            json.WriteEndArray();
            json.WriteEndObject();
            json.Flush();
        }

        try
        {
            using (var file = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
                RandomAccess.Write(file, buffer.WrittenSpan, 0);
            File.Move(temp, path, true);
        }
        catch (IOException) { }  // a reader holding the file on some systems: the next frame writes again
        catch (UnauthorizedAccessException) { }
    }

    // parentPath: the length of the parent's path in pathChars, -1 for a root
    void Visit(GameObject go, SceneRenderer renderer, int parentPath)
    {
        if (!go.activeSelf || go.isDestroyed) return;
        int pathLength = AppendToPath(parentPath, go.name);
        if (TryScreenRect(go, renderer, out var rect, out int rank, out float depth))
        {
            json.WriteStartObject();
            json.WriteString("name", go.name);
            json.WriteString("path", pathChars.AsSpan(0, pathLength));
            var p = go.position;
            json.WriteStartArray("world"); json.WriteNumberValue(Round(p.X)); json.WriteNumberValue(Round(p.Y)); json.WriteEndArray();
            json.WriteStartArray("screen");
            json.WriteNumberValue(Round(rect.x)); json.WriteNumberValue(Round(rect.y)); json.WriteNumberValue(Round(rect.w)); json.WriteNumberValue(Round(rect.h));
            json.WriteEndArray();
            var label = go.GetComponent<UILabel>();
            if (label != null && label.enabled) json.WriteString("text", label.text);
            WriteTraits(json, go);
            // inside a clipping panel (a scroll view) only the part within its region is seen
            for (var up = go; up != null; up = up.parent)
                if (up.GetComponent<UIPanel>() is UIPanel panel && panel.enabled && panel.clipping)
                {
                    var clip = renderer.Projection.PanelClip(panel);
                    json.WriteStartArray("clip");
                    json.WriteNumberValue(clip.X); json.WriteNumberValue(clip.Y); json.WriteNumberValue(clip.Width); json.WriteNumberValue(clip.Height);
                    json.WriteEndArray();
                    break;
                }
            json.WriteEndObject();
            if (probing) Consider(go.name, rect, rank, depth);
        }
        for (int i = 0; i < go.childCount; i++) Visit(go.GetChild(i), renderer, pathLength);
    }

    // the object's path as GameObject.Path spells it (its parent's, a slash, its name), built in place
    int AppendToPath(int parentPath, string name)
    {
        name ??= "";
        int at = parentPath < 0 ? 0 : parentPath + 1;
        if (at + name.Length > pathChars.Length) Array.Resize(ref pathChars, Math.Max(at + name.Length, pathChars.Length * 2));
        if (parentPath >= 0) pathChars[parentPath] = '/';
        name.CopyTo(0, pathChars, at, name.Length);
        return at + name.Length;
    }

    /// <summary>
    /// What automation reads of an object besides its place: "picture", the resource path its enabled sprite or UI
    /// sprite shows; "enabled", its button's enabled (or interactable) state, else whether a hit area of it is enabled,
    /// left out when it has neither; "ui": true for a UI widget; "blocks": true for a widget that keeps presses from what
    /// lies under it (a window laid over the stage); "alpha", a widget's drawn opacity when it is below 1 (a fading or
    /// hidden one); "order", a widget's place in the UI's drawing (render queue, panel depth, depth: the greater draws
    /// over the lesser). One pass over the components, nothing allocated.
    /// </summary>
    public static void WriteTraits(Utf8JsonWriter json, GameObject go)
    {
        string picture = null;
        bool ui = false, hasButton = false, buttonOn = false, hasArea = false, areaOn = false, blocks = false;
        float alpha = 1f;
        UIWidget first = null;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is UIWidget widget && widget.enabled)
            {
                first ??= widget;
                blocks |= widget.blocksPresses;
                alpha = Math.Min(alpha, widget.FinalAlpha());
            }
            switch (components[i])
            {
                case SpriteRenderer sr:
                    if (picture == null && sr.enabled && !string.IsNullOrEmpty(sr.sprite)) picture = sr.sprite;
                    break;
                case UISprite us:
                    ui = true;
                    if (picture == null && us.enabled && !string.IsNullOrEmpty(us.spriteName)) picture = us.spriteName;
                    break;
                case UIWidget:
                    ui = true;
                    break;
                case UIButton button:
                    if (!hasButton) { hasButton = true; buttonOn = button.isEnabled; }
                    break;
                case UIButtonStd button:
                    if (!hasButton) { hasButton = true; buttonOn = button.interactable; }
                    break;
                case PhysicsCollider area:
                    hasArea = true;
                    areaOn |= area.enabled;
                    break;
            }
        }
        if (picture != null) json.WriteString("picture", picture);
        // a button decides whether a press does anything; its hit area only where it has no button
        if (hasButton) json.WriteBoolean("enabled", buttonOn);
        else if (hasArea) json.WriteBoolean("enabled", areaOn);
        if (ui) json.WriteBoolean("ui", true);
        if (blocks) json.WriteBoolean("blocks", true);
        if (alpha < 1f) json.WriteNumber("alpha", Math.Round(alpha, 3));
        if (first != null)
        {
            int panelDepth = 0;
            for (var up = go; up != null; up = up.parent)
                if (up.GetComponent<UIPanel>() is UIPanel panel && panel.enabled) { panelDepth = panel.depth; break; }
            json.WriteStartArray("order");
            json.WriteNumberValue(first.renderQueue); json.WriteNumberValue(panelDepth); json.WriteNumberValue(first.depth);
            json.WriteEndArray();
        }
    }

    /// <summary>
    /// What lies under the press: a hit area before a widget before a sprite (that is what a finger picks), the nearest
    /// to the viewer among hit areas, and the smallest rectangle among the rest.
    /// </summary>
    void Consider(string name, (float x, float y, float w, float h) r, int rank, float depth)
    {
        if (probe.X < r.x || probe.Y < r.y || probe.X > r.x + r.w || probe.Y > r.y + r.h) return;
        float area = r.w * r.h;
        bool better = rank > bestRank
            || rank == bestRank && (depth < bestDepth || depth == bestDepth && area <= bestArea);
        if (!better) return;
        bestName = name; bestRank = rank; bestArea = area; bestDepth = depth;
    }

    /// <summary>The screen rectangle that stands for the object: its hit area, else its widget, else its sprite.</summary>
    static bool TryScreenRect(GameObject go, SceneRenderer renderer, out (float x, float y, float w, float h) rect, out int rank, out float depth)
    {
        depth = go.position.Z;
        var components = go.Components;
        if (HitAreas.TryGetWorldBounds(go, out var min, out var max, out float z))
        {
            var a = renderer.WorldToWindow(new Vector3(min.X, max.Y, 0f));
            var b = renderer.WorldToWindow(new Vector3(max.X, min.Y, 0f));
            rect = (a.X, a.Y, b.X - a.X, b.Y - a.Y);
            rank = 2; depth = z;
            return true;
        }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is UIWidget w && w.enabled)
            {
                rect = w is UILabel label && !string.IsNullOrEmpty(label.text) ? renderer.LabelQuad(label, out _).Bounds() : renderer.WidgetQuad(w).Bounds();
                rank = 1;
                return true;
            }
        for (int i = 0; i < components.Count; i++)
            if (components[i] is SpriteRenderer sr && sr.enabled && sr.sprite != null)
            {
                rect = renderer.SpriteQuad(sr, out _).Bounds();
                rank = 0;
                return true;
            }
        rect = default; rank = -1;
        return false;
    }

    static double Round(float v) => Math.Round(v, 2);
}
