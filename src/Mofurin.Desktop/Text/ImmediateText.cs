using System;
using Microsoft.Xna.Framework;
using Mofurin.Desktop.Rendering;
using Mofurin.Engine.UI;
using EngineColor = Mofurin.Engine.Color;
using NVector2 = System.Numerics.Vector2;

namespace Mofurin.Desktop.Text;

/// <summary>
/// The immediate-mode GUI of the window (what NyDebug.RenderLog draws with): labels at GUI pixels from the stage's
/// top-left corner, valid only inside the host's GUI pass.
/// </summary>
public sealed class ImmediateText : IImmediateGui
{
    readonly SceneRenderer renderer;

    public ImmediateText(SceneRenderer renderer) { this.renderer = renderer; }

    /// <summary>The labels drawn in this frame's GUI pass, with their text's rectangle in window pixels (for the snapshot).</summary>
    public readonly System.Collections.Generic.List<(string text, Rectangle screen)> drawn = new System.Collections.Generic.List<(string, Rectangle)>();

    public void BeginFrame() => drawn.Clear();

    public EngineColor color { get; set; } = EngineColor.white;

    /// <summary>Text of a GUI label, sized to sit in its rectangle's height.</summary>
    public void Label(Rect rect, string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        int px = Math.Max(6, (int)MathF.Round(rect.height * 0.75f));
        var c = color;
        var style = new TextStyle(px, c, false, c, null);
        var texture = renderer.texts.Get(text, style);
        float a = Math.Clamp(c.a, 0f, 1f);
        var stage = renderer.StageRect;
        var at = new NVector2(MathF.Round(stage.X + rect.x), MathF.Round(stage.Y + rect.y));
        renderer.DrawOverlay(texture, at, new Color(a, a, a, a));
        drawn.Add((text, new Rectangle((int)at.X, (int)at.Y, texture.Width, texture.Height)));
    }

    /// <summary>A filled box behind text, in GUI pixels.</summary>
    public void Box(Rect rect, EngineColor fill)
    {
        var stage = renderer.StageRect;
        float a = Math.Clamp(fill.a, 0f, 1f);
        renderer.DrawOverlayBox(new Rectangle(stage.X + (int)rect.x, stage.Y + (int)rect.y, (int)rect.width, (int)rect.height),
            new Color(fill.r * a, fill.g * a, fill.b * a, a));
    }
}
