using System;
using System.Collections.Generic;
using System.Globalization;
using System.Linq;
using System.Text.Json;

namespace Mofurin.Tests.Window;

/// <summary>
/// The layout's rules over one snapshot's rectangles: controls that take presses do not overlap, no control or text
/// is cut by the stage's edge or leaves its plate, and no ad lies over or under a control or a window of the game.
/// What a window laid over the stage covers (its blocker) is out of the player's reach and left alone.
/// </summary>
public static class LayoutRules
{
    /// <summary>The house ads' views: their pictures are the network's, not the game's.</summary>
    static readonly string[] AdRoots = { "UI/BannerView/", "UI/RectView/" };
    /// <summary>The stage's own hit areas that a finger uses, besides the buttons.</summary>
    static readonly string[] StageControls = { "CoinInsertArea", "LeverArea", "KeyHolderBack" };
    /// <summary>How far a rectangle may stray (rounding, a pixel's antialiasing).</summary>
    const float Slack = 1.5f;

    public readonly record struct Box(float x, float y, float w, float h)
    {
        public float right => x + w;
        public float bottom => y + h;
        public bool Overlaps(Box o, float by = Slack) => x + by < o.right && o.x + by < right && y + by < o.bottom && o.y + by < bottom;
        public bool Inside(Box o, float slack = Slack) => x >= o.x - slack && y >= o.y - slack && right <= o.right + slack && bottom <= o.bottom + slack;
        public bool Contains(float px, float py) => px >= x && px <= right && py >= y && py <= bottom;
        public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"[{x:0},{y:0} {w:0}x{h:0}]");
    }

    public sealed class Item
    {
        public string name, path, parent, text, picture;
        public Box box;
        public bool ui, press, blocks, ad, greyed;
        public float alpha = 1f;
        /// <summary>A widget's place in the drawing (render queue, panel depth, depth); the stage's draw under every widget.</summary>
        public int[] order = { int.MinValue };

        /// <summary>Whether this draws over the other.</summary>
        public bool Over(Item other)
        {
            for (int k = 0; k < Math.Min(order.Length, other.order.Length); k++)
                if (order[k] != other.order[k]) return order[k] > other.order[k];
            return false;
        }
    }

    public static List<Item> Items(JsonElement snapshot)
    {
        var items = new List<Item>();
        var folded = new List<string>();
        foreach (var o in snapshot.GetProperty("objects").EnumerateArray())
        {
            var s = o.GetProperty("screen");
            var box = new Box(s[0].GetSingle(), s[1].GetSingle(), s[2].GetSingle(), s[3].GetSingle());
            string path = o.GetProperty("path").GetString();
            // a scroll view's content is seen only inside its region
            if (o.TryGetProperty("clip", out var c))
            {
                float x0 = Math.Max(box.x, c[0].GetSingle()), y0 = Math.Max(box.y, c[1].GetSingle());
                float x1 = Math.Min(box.right, c[0].GetSingle() + c[2].GetSingle()), y1 = Math.Min(box.bottom, c[1].GetSingle() + c[3].GetSingle());
                box = new Box(x0, y0, Math.Max(0f, x1 - x0), Math.Max(0f, y1 - y0));
                if (box.w < 1f || box.h < 1f) continue;
            }
            // nothing to see: a window folded flat (one side scaled to nothing) and what it holds, a widget faded out (a
            // blocker blocks unseen); a widget of no size at all is only a holder of others
            if (box.w < 1f != box.h < 1f) { folded.Add(path + "/"); continue; }
            if (box.w < 1f) continue;
            if (folded.Any(f => path.StartsWith(f, StringComparison.Ordinal))) continue;
            bool blocks = o.TryGetProperty("blocks", out _);
            if (!blocks && o.TryGetProperty("alpha", out var a) && a.GetSingle() < 0.05f) continue;
            int cut = path.LastIndexOf('/');
            var item = new Item
            {
                name = o.GetProperty("name").GetString(), path = path, parent = cut < 0 ? "" : path.Substring(0, cut), box = box,
                text = o.TryGetProperty("text", out var t) ? t.GetString() : null,
                picture = o.TryGetProperty("picture", out var p) ? p.GetString() : null,
                ui = o.TryGetProperty("ui", out _), blocks = blocks,
            };
            item.greyed = o.TryGetProperty("enabled", out var enabled) && !enabled.GetBoolean();
            if (o.TryGetProperty("alpha", out var seenAlpha)) item.alpha = seenAlpha.GetSingle();
            if (o.TryGetProperty("order", out var order)) item.order = order.EnumerateArray().Select(v => v.GetInt32()).ToArray();
            if (string.IsNullOrWhiteSpace(item.text)) item.text = null;
            else item.box = Inked(item.box, item.text);
            item.ad = AdRoots.Any(r => path.StartsWith(r, StringComparison.Ordinal));
            // a button takes presses greyed or not; the stage's hit areas only while enabled
            item.press = item.ui ? o.TryGetProperty("enabled", out _)
                : StageControls.Contains(item.name) && o.TryGetProperty("enabled", out var on) && on.GetBoolean();
            items.Add(item);
        }
        return items;
    }

    /// <summary>Every fault of the snapshot's layout, one line each.</summary>
    public static List<string> Faults(JsonElement snapshot)
    {
        var faults = new List<string>();
        var st = snapshot.GetProperty("stage");
        var stage = new Box(st[0].GetSingle(), st[1].GetSingle(), st[2].GetSingle(), st[3].GetSingle());
        var all = Items(snapshot);
        // the windows over the stage: a blocker covers what is not its own window's
        // (an ad takes the presses on it too, but it hides nothing: what lies under it is the fault)
        var blockers = all.Where(i => i.ui && i.blocks && !i.ad).ToList();
        // a window that takes presses itself (the item window) covers what lies under it as a blocker does
        bool IsWindow(Item i) => i.ui && i.press && i.box.w * i.box.h > stage.w * stage.h / 4;
        var windows = all.Where(IsWindow).ToList();
        // the ads are drawn over everything: under a window or not, they are seen
        bool Covered(Item i) => !i.ad && blockers.Concat(windows).Any(b => b != i && b.Over(i) && !Within(i, b) && b.box.Contains(i.box.x + i.box.w / 2, i.box.y + i.box.h / 2));
        var seen = all.Where(i => !Covered(i)).ToList();
        // parked out of sight: a window slid away, a button waiting below the stage
        seen = seen.Where(i => i.box.Overlaps(stage, 0f)).ToList();

        var controls = seen.Where(i => i.press && !IsWindow(i)).ToList();
        for (int a = 0; a < controls.Count; a++)
            for (int b = a + 1; b < controls.Count; b++)
            {
                var p = controls[a]; var q = controls[b];
                if (Within(p, q) || Within(q, p)) continue;
                // the stage's own hit areas are told apart by the scene the game is in (the slot does nothing under the book)
                if (!p.ui && !q.ui) continue;
                if (p.box.Overlaps(q.box)) faults.Add($"{p.path} {p.box} overlaps {q.path} {q.box}");
            }

        // a control laid over a text that is not its own hides it, or makes it read as the control's
        foreach (var c in controls.Where(c => c.ui))
            foreach (var t in seen.Where(t => t.text != null && !Within(t, c) && !Within(c, t) && t.parent != c.path))
                if (c.box.Overlaps(t.box, 3f)) faults.Add($"{c.path} {c.box} lies over {t.path} {Say(t)}{t.box}");

        foreach (var i in seen.Where(i => (i.press && i.ui) || i.text != null))
            if (!i.box.Inside(stage)) faults.Add($"{i.path} {i.box} {Say(i)}is cut by the stage's edge {stage}");

        foreach (var label in seen.Where(i => i.text != null))
        {
            var plate = PlateOf(label, seen);
            // a line's box is taller than its letters: only the sides are held to the plate's edge
            var letters = label.box with { y = label.box.y + label.box.h * 0.2f, h = label.box.h * 0.6f };
            if (plate != null && !letters.Inside(plate.box, 0f))
                faults.Add($"{label.path} {Say(label)}{label.box} leaves its plate {plate.path} {plate.box}");
        }

        // what an ad lies on is seen whether presses reach it or not: only a window drawn whole over it hides it
        bool Hidden(Item i) => blockers.Concat(windows).Any(b => b != i && b.alpha > 0.9f && b.Over(i) && !Within(i, b) && i.box.Inside(b.box));
        var shown = all.Where(i => i.box.Overlaps(stage, 0f) && !Hidden(i)).ToList();
        foreach (var ad in shown.Where(i => i.ad && i.picture != null))
            foreach (var i in shown.Where(i => i.ui && !i.ad && !i.blocks && (i.press || i.text != null || i.picture != null)))
            {
                // a control that cannot be pressed now (greyed, or behind a blocker) is only backdrop under the ad
                if (i.press && (i.greyed || Covered(i)) && ad.Over(i)) continue;
                // the plate a window frames its ad on, and the stage-wide backdrops, lie under it by design
                if (ad.box.Inside(i.box) && !i.press && i.text == null) continue;
                if (ad.box.Overlaps(i.box)) faults.Add($"the ad {ad.path} {ad.box} and {i.path} {Say(i)}{i.box} lie on each other");
            }
        return faults;
    }

    /// <summary>A text's box cut to the lines that have letters: blank lines below or above take no room on the screen.</summary>
    static Box Inked(Box box, string text)
    {
        var lines = text.Split('\n');
        int first = Array.FindIndex(lines, l => !string.IsNullOrWhiteSpace(l)), last = Array.FindLastIndex(lines, l => !string.IsNullOrWhiteSpace(l));
        float line = box.h / lines.Length;
        return box with { y = box.y + first * line, h = (last - first + 1) * line };
    }

    static bool IsPlate(string picture)
    {
        string name = picture.Substring(picture.LastIndexOf('/') + 1);
        return name.Contains("anel", StringComparison.Ordinal) || name.Contains("indow", StringComparison.Ordinal) || name.StartsWith("btn_", StringComparison.Ordinal);
    }

    static string Say(Item i) => i.text == null ? "" : "\"" + i.text.Replace("\n", "⏎").Trim() + "\" ";

    static bool Within(Item inner, Item outer) => Within(inner, outer.path);
    static bool Within(Item inner, string outer) => inner.path.StartsWith(outer + "/", StringComparison.Ordinal);

    /// <summary>
    /// The plate a text is written on: the smallest plate picture (a panel, a window, a button) among its parent and
    /// its parent's other children under the text's middle; none when it is written straight on the stage or over a
    /// picture of a thing (the opened present box under its fortune).
    /// </summary>
    public static Item PlateOf(Item label, List<Item> items)
    {
        float cx = label.box.x + label.box.w / 2, cy = label.box.y + label.box.h / 2;
        Item best = null;
        foreach (var i in items)
        {
            if (i == label || !i.ui || i.picture == null || i.text != null || i.blocks || !IsPlate(i.picture)) continue;
            bool parent = i.path == label.parent, sibling = i.parent == label.parent;
            if (!parent && !sibling) continue;
            if (!i.box.Contains(cx, cy)) continue;
            if (best == null || i.box.w * i.box.h < best.box.w * best.box.h) best = i;
        }
        return best;
    }
}
