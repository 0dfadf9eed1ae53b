using System;
using System.Collections.Generic;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Mofurin.Desktop.Text;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Particles;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using EngineColor = Mofurin.Engine.Color;
using EngineScene = Mofurin.Engine.Scene;
using GameObject = Mofurin.Engine.GameObject;
using Component = Mofurin.Engine.Component;
using NVector2 = System.Numerics.Vector2;
using NVector3 = System.Numerics.Vector3;

namespace Mofurin.Desktop.Rendering;

/// <summary>
/// Draws the scene: the stage's sprites by sorting layer, order and render queue, then the UI widgets by queue and
/// depth, then the sprites whose render queue (4000 and up) puts them over the UI.
/// </summary>
public sealed class SceneRenderer : IDisposable
{

    readonly GraphicsDevice device;
    readonly EngineScene scene;
    readonly Camera camera;
    readonly SpriteBatch batch;
    readonly Texture2D white;
    readonly Texture2D dot;
    readonly RasterizerState scissored = new RasterizerState { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly StageProjection projection;
    readonly DrawList drawList;
    public readonly PictureCache pictures;
    public readonly TextCache texts;
    public readonly JapaneseFont font;


    // the batch's current state: a change of filter or clip starts a new batch
    bool batching;
    SamplerState batchSampler;
    Rectangle batchClip;

    public SceneRenderer(GraphicsDevice device, EngineScene scene, Camera camera, JapaneseFont font, PictureSource pictureSource)
    {
        this.device = device;
        this.scene = scene;
        this.camera = camera;
        this.font = font;
        batch = new SpriteBatch(device);
        white = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        white.SetData(new[] { Color.White });
        dot = SoftDot(device, 32);
        pictures = new PictureCache(device, pictureSource, scene.livePictures);
        texts = new TextCache(device, new TextRasterizer(font));
        projection = new StageProjection(camera, StageViewport.Fit(540, 960));
        drawList = new DrawList(projection);
    }

    public StageViewport Viewport { get => projection.viewport; set => projection.viewport = value; }
    public Rectangle StageRect => projection.StageRect;
    public float PixelsPerUnit => camera.PixelsPerUnit;
    public StageProjection Projection => projection;

    public NVector2 WorldToWindow(NVector3 world) => projection.WorldToWindow(world);
    public NVector3 WindowToWorld(NVector2 window) => projection.WindowToWorld(window);
    public ScreenQuad WidgetQuad(UIWidget w) => projection.WidgetQuad(w);
    public int LabelPixelSize(UILabel label) => projection.LabelPixelSize(label);

    /// <summary>Where a sprite is drawn, with the picture it shows.</summary>
    public ScreenQuad SpriteQuad(SpriteRenderer sr, out GpuPicture picture)
    {
        picture = pictures.Get(sr.sprite);
        var go = sr.gameObject;
        NVector3 scale = go.lossyScale;
        float w = (sr.width > 0f ? sr.width : picture.worldWidth) * MathF.Abs(scale.X);
        float h = (sr.height > 0f ? sr.height : picture.worldHeight) * MathF.Abs(scale.Y);
        float ppu = camera.PixelsPerUnit;
        float px = picture.pivotX;
        if (sr.flipX ^ scale.X < 0f) px = 1f - px;
        return new ScreenQuad
        {
            center = WorldToWindow(go.position),
            width = w * ppu, height = h * ppu,
            rotation = -go.rotation * (MathF.PI / 180f),
            pivotX = px, pivotY = 1f - picture.pivotY,
        };
    }

    // ---- drawing ----

    public void Draw()
    {
        var viewport = projection.viewport;
        device.Viewport = new Microsoft.Xna.Framework.Graphics.Viewport(0, 0, viewport.windowWidth, viewport.windowHeight);
        device.Clear(SideBarColour);
        // a picture the game remade (the share's screenshot) is uploaded afresh
        var made = scene.services.runtimePictures;
        while (made.TryTakeChanged(out string changed)) pictures.Forget(changed);
        drawList.Build(scene);
        var items = drawList.Items;

        Rectangle stage = StageRect;
        if (stage.X > 0) DrawSideBars(stage, viewport);
        Begin(SamplerState.LinearClamp, stage);
        batch.Draw(white, stage, ToXna(camera.backgroundColor));
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            switch (it.kind)
            {
                case DrawKind.Sprite: DrawSprite((SpriteRenderer)it.source, stage); break;
                case DrawKind.Widget: DrawWidget((UIWidget)it.source, it.clip, null); break;
                case DrawKind.UISprite: DrawWidget((UIWidget)it.source, it.clip, ((UISprite)it.source).spriteName); break;
                case DrawKind.Label: DrawLabel((UILabel)it.source, it.clip); break;
                case DrawKind.Particles: DrawParticles((ParticleSystem)it.source, stage); break;
            }
        }
    }

    static readonly Color SideBarColour = new Color(0xfb, 0xe4, 0xec);

    // a window wider than the stage: the bars beside it get the shop's own soft pattern, tiled at the stage's scale
    void DrawSideBars(Rectangle stage, StageViewport viewport)
    {
        var picture = pictures.Get(Game.Art.ArtPaths.SideBack);
        var t = picture.texture;
        float scale = stage.Width / 6.4f * picture.worldWidth / t.Width;  // window pixels per texture pixel
        Begin(SamplerState.LinearWrap, new Rectangle(0, 0, viewport.windowWidth, viewport.windowHeight));
        var left = new Rectangle(0, 0, stage.X, viewport.windowHeight);
        var right = new Rectangle(stage.Right, 0, viewport.windowWidth - stage.Right, viewport.windowHeight);
        // each bar's pattern is anchored at the stage's edge, so the two sides mirror each other
        batch.Draw(t, left, new Rectangle((int)(-left.Width / scale), 0, (int)(left.Width / scale), (int)(left.Height / scale)), Color.White);
        batch.Draw(t, right, new Rectangle(0, 0, (int)(right.Width / scale), (int)(right.Height / scale)), Color.White);
    }

    /// <summary>Draws a texture at window pixels inside the stage (for the immediate GUI pass).</summary>
    public void DrawOverlay(Texture2D texture, NVector2 topLeft, Color tint)
    {
        Begin(SamplerState.LinearClamp, StageRect);
        batch.Draw(texture, new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y)), tint);
    }

    public void DrawOverlayBox(Rectangle rect, Color tint)
    {
        Begin(SamplerState.LinearClamp, StageRect);
        batch.Draw(white, rect, tint);
    }

    /// <summary>Ends the frame's drawing.</summary>
    public void Finish()
    {
        if (batching) { batch.End(); batching = false; }
        texts.EndFrame();
    }

    void DrawSprite(SpriteRenderer sr, Rectangle stage)
    {
        // nothing to see (faded out, or not faded in yet): its picture need not even be uploaded
        if (sr.drawnColor.a <= 0f) return;
        var q = SpriteQuad(sr, out var picture);
        Begin(picture.pointFilter ? SamplerState.PointClamp : SamplerState.LinearClamp, stage);
        var t = picture.texture;
        var effects = sr.flipX ^ sr.gameObject.lossyScale.X < 0f ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        float originX = sr.flipX ^ sr.gameObject.lossyScale.X < 0f ? 1f - q.pivotX : q.pivotX;
        batch.Draw(t, new Vector2(q.center.X, q.center.Y), null, ToXna(sr.drawnColor),
            q.rotation, new Vector2(originX * t.Width, q.pivotY * t.Height),
            new Vector2(q.width / t.Width, q.height / t.Height), effects, 0f);
    }

    void DrawWidget(UIWidget w, Rectangle clip, string spriteName)
    {
        if (w.FinalAlpha() <= 0f) return;
        var q = WidgetQuad(w);
        Texture2D t = white;
        SamplerState sampler = SamplerState.LinearClamp;
        if (spriteName != null)
        {
            var picture = pictures.Get(spriteName);
            t = picture.texture;
            if (picture.pointFilter) sampler = SamplerState.PointClamp;
        }
        Begin(sampler, clip);
        var c = w is UISprite face ? face.drawnColor : w.color;
        batch.Draw(t, new Vector2(q.center.X, q.center.Y), null, Premultiplied(c.r, c.g, c.b, w.FinalAlpha()),
            q.rotation, new Vector2(t.Width * 0.5f, t.Height * 0.5f), new Vector2(q.width / t.Width, q.height / t.Height), SpriteEffects.None, 0f);
    }

    /// <summary>Where a label's text is drawn (its rasterised picture), with that picture; null picture for no text.</summary>
    public ScreenQuad LabelQuad(UILabel label, out Texture2D text)
    {
        var q = WidgetQuad(label);
        if (string.IsNullOrEmpty(label.text)) { text = null; return q; }
        var style = new TextStyle(LabelPixelSize(label), label.color, label.applyGradient, label.gradientBottom, label.outline, label.alignment);
        text = texts.Get(label.text, style);
        float cx = label.alignment switch
        {
            TextAlignment.Left => q.center.X - q.width * 0.5f + text.Width * 0.5f,
            TextAlignment.Right => q.center.X + q.width * 0.5f - text.Width * 0.5f,
            _ => q.center.X,
        };
        float cy = q.center.Y;
        if (q.rotation == 0f)
        {
            // whole pixels keep the glyphs as sharp as they were rasterised
            cx = MathF.Round(cx - text.Width * 0.5f) + text.Width * 0.5f;
            cy = MathF.Round(cy - text.Height * 0.5f) + text.Height * 0.5f;
        }
        return new ScreenQuad { center = new NVector2(cx, cy), width = text.Width, height = text.Height, rotation = q.rotation, pivotX = 0.5f, pivotY = 0.5f };
    }

    void DrawLabel(UILabel label, Rectangle clip)
    {
        float a = label.FinalAlpha();
        if (a <= 0f) return;
        var q = LabelQuad(label, out var t);
        if (t == null) return;
        Begin(SamplerState.LinearClamp, clip);
        batch.Draw(t, new Vector2(q.center.X, q.center.Y), null, new Color(a, a, a, a), q.rotation, new Vector2(t.Width * 0.5f, t.Height * 0.5f), 1f, SpriteEffects.None, 0f);
    }

    void DrawParticles(ParticleSystem ps, Rectangle stage)
    {
        Texture2D t = dot;
        SamplerState sampler = SamplerState.LinearClamp;
        if (ps.sprite != null)
        {
            var picture = pictures.Get(ps.sprite);
            t = picture.texture;
            if (picture.pointFilter) sampler = SamplerState.PointClamp;
        }
        Begin(sampler, stage);
        float ppu = camera.PixelsPerUnit;
        var origin = new Vector2(t.Width * 0.5f, t.Height * 0.5f);
        var live = ps.particles;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var at = WorldToWindow(p.position);
            float scale = p.size * ppu / t.Width;
            batch.Draw(t, new Vector2(at.X, at.Y), null, ToXna(p.color), -p.rotation * (MathF.PI / 180f), origin, scale, SpriteEffects.None, 0f);
        }
    }

    /// <summary>A round soft spot, the particle of an effect that names no picture.</summary>
    static Texture2D SoftDot(GraphicsDevice device, int size)
    {
        var px = new Color[size * size];
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy) / r, 0f, 1f);
                a = MathF.Min(1f, a * 2f);
                px[y * size + x] = new Color(a, a, a, a);
            }
        var t = new Texture2D(device, size, size, false, SurfaceFormat.Color);
        t.SetData(px);
        return t;
    }

    void Begin(SamplerState sampler, Rectangle clip)
    {
        if (batching && sampler == batchSampler && clip == batchClip) return;
        if (batching) batch.End();
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, sampler, DepthStencilState.None, scissored);
        batching = true;
        batchSampler = sampler;
        batchClip = clip;
    }

    static Color ToXna(EngineColor c) => Premultiplied(c.r, c.g, c.b, c.a);

    static Color Premultiplied(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new Color(Math.Clamp(r, 0f, 1f) * a, Math.Clamp(g, 0f, 1f) * a, Math.Clamp(b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        pictures.Dispose();
        texts.Dispose();
        white.Dispose();
        dot.Dispose();
        batch.Dispose();
        scissored.Dispose();
    }
}
