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
    BlendState batchBlend;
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
        // a picture the game remade (the share's screenshot) is uploaded afresh
        var made = scene.services.runtimePictures;
        while (made.TryTakeChanged(out string changed)) pictures.Forget(changed);
        drawList.Build(scene);
        var items = drawList.Items;

        Rectangle stage = StageRect;
        var window = new Rectangle(0, 0, viewport.windowWidth, viewport.windowHeight);
        still.Begin(items.Count, window);
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            ref var stroke = ref still.StrokeAt(i);
            stroke = default;
            if (it.kind == DrawKind.Particles) { still.Place(i, it.source, true, ParticleBounds((ParticleSystem)it.source, stage)); continue; }
            switch (it.kind)
            {
                case DrawKind.Sprite: SpriteStroke((SpriteRenderer)it.source, stage, ref stroke); break;
                case DrawKind.Widget: WidgetStroke((UIWidget)it.source, it.clip, null, ref stroke); break;
                case DrawKind.UISprite: WidgetStroke((UIWidget)it.source, it.clip, ((UISprite)it.source).spriteName, ref stroke); break;
                case DrawKind.Label: LabelStroke((UILabel)it.source, it.clip, ref stroke); break;
            }
            still.Place(i, it.source, false, Rectangle.Empty);
        }

        // the last frame is kept in the still picture: only where something changed is it drawn again
        var backdrop = new Backdrop(viewport.windowWidth, viewport.windowHeight, stage, camera.backgroundColor);
        bool resized = stillPicture == null || stillPicture.Width != viewport.windowWidth || stillPicture.Height != viewport.windowHeight;
        still.End(!backdrop.Equals(lastBackdrop) || resized || !stillLayerOn);
        lastBackdrop = backdrop;
        if (!stillLayerOn)
        {
            still.Forget();
            DrawBackdrop(stage, viewport, window);
            for (int i = 0; i < items.Count; i++) DrawItem(items[i], i, stage, window);
            return;
        }
        if (resized)
        {
            stillPicture?.Dispose();
            stillPicture = new RenderTarget2D(device, viewport.windowWidth, viewport.windowHeight, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        if (still.DamageCount > 0)
        {
            EndBatch();
            device.SetRenderTarget(stillPicture);
            device.Viewport = new Microsoft.Xna.Framework.Graphics.Viewport(0, 0, viewport.windowWidth, viewport.windowHeight);
            for (int k = 0; k < still.DamageCount; k++)
            {
                var d = still.Damage(k);
                DrawBackdrop(stage, viewport, d);
                for (int i = 0; i < items.Count; i++)
                    if (still.PlannedBounds(i).Intersects(d)) DrawItem(items[i], i, stage, d);
            }
            EndBatch();
            device.SetRenderTarget(Target);
            device.Viewport = new Microsoft.Xna.Framework.Graphics.Viewport(0, 0, viewport.windowWidth, viewport.windowHeight);
        }
        // the picture covers the whole window: nothing under it is drawn, not even the clear
        Begin(SamplerState.PointClamp, window, BlendState.Opaque);
        batch.Draw(stillPicture, Vector2.Zero, Color.White);
    }

    /// <summary>Whether the still picture is used; off (or MOFURIN_STILL_LAYER=off) every item is drawn every frame, to compare.</summary>
    public bool StillLayerOn { get => stillLayerOn; set => stillLayerOn = value; }
    bool stillLayerOn = Environment.GetEnvironmentVariable("MOFURIN_STILL_LAYER") != "off";

    /// <summary>Where the frame is drawn: null for the window, or a picture of the window's size.</summary>
    public RenderTarget2D Target { get; set; }
    readonly StillLayer still = new StillLayer();
    RenderTarget2D stillPicture;
    Backdrop lastBackdrop;

    /// <summary>Items drawn again in the last frame (those in its damaged rectangles), its rectangles, and the frames drawn whole.</summary>
    public int RedrawnItems => still.redrawnItems;
    public int DamagedRects => still.DamageCount;
    public int WholeRedraws => still.wholeRedraws;

    /// <summary>What lies under every item: the window's size, the stage in it and the camera's background colour.</summary>
    readonly record struct Backdrop(int width, int height, Rectangle stage, EngineColor background);

    /// <summary>What lies under every item, inside <paramref name="area"/>: the side bars' colour and pattern, and the stage's background.</summary>
    void DrawBackdrop(Rectangle stage, StageViewport viewport, Rectangle area)
    {
        Begin(SamplerState.PointClamp, area, BlendState.Opaque);
        batch.Draw(white, area, SideBarColour);
        if (stage.X > 0) DrawSideBars(stage, viewport, area);
        var inStage = Rectangle.Intersect(stage, area);
        if (inStage.IsEmpty) return;
        Begin(SamplerState.LinearClamp, inStage);
        batch.Draw(white, stage, ToXna(camera.backgroundColor));
    }

    void DrawItem(in DrawItem it, int i, Rectangle stage, Rectangle area)
    {
        if (it.kind != DrawKind.Particles) DrawStroke(still.Planned(i), area);
        else if (Rectangle.Intersect(stage, area) is { IsEmpty: false } clip) DrawParticles((ParticleSystem)it.source, clip);
    }

    void DrawStroke(in Stroke s, Rectangle area)
    {
        if (s.texture == null) return;
        var clip = Rectangle.Intersect(s.clip, area);
        if (clip.IsEmpty) return;
        Begin(s.sampler, clip);
        batch.Draw(s.texture, s.position, null, s.color, s.rotation, s.origin, s.scale, s.effects, 0f);
    }

    void EndBatch()
    {
        if (batching) { batch.End(); batching = false; }
    }

    static readonly Color SideBarColour = new Color(0xfb, 0xe4, 0xec);

    // a window wider than the stage: the bars beside it get the shop's own soft pattern, tiled at the stage's scale
    void DrawSideBars(Rectangle stage, StageViewport viewport, Rectangle area)
    {
        var picture = pictures.Get(Game.Art.ArtPaths.SideBack);
        var t = picture.texture;
        float scale = stage.Width / 6.4f * picture.worldWidth / t.Width;  // window pixels per texture pixel
        Begin(SamplerState.LinearWrap, Rectangle.Intersect(area, new Rectangle(0, 0, viewport.windowWidth, viewport.windowHeight)));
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
        EndBatch();
        texts.EndFrame();
    }

    void SpriteStroke(SpriteRenderer sr, Rectangle stage, ref Stroke s)
    {
        // nothing to see (faded out, or not faded in yet): its picture need not even be uploaded
        if (sr.drawnColor.a <= 0f) return;
        var q = SpriteQuad(sr, out var picture);
        var t = picture.texture;
        bool flip = sr.flipX ^ sr.gameObject.lossyScale.X < 0f;
        float originX = flip ? 1f - q.pivotX : q.pivotX;
        s.texture = t;
        s.sampler = picture.pointFilter ? SamplerState.PointClamp : SamplerState.LinearClamp;
        s.clip = stage;
        s.position = new Vector2(q.center.X, q.center.Y);
        s.color = ToXna(sr.drawnColor);
        s.rotation = q.rotation;
        s.origin = new Vector2(originX * t.Width, q.pivotY * t.Height);
        s.scale = new Vector2(q.width / t.Width, q.height / t.Height);
        s.effects = flip ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
    }

    void WidgetStroke(UIWidget w, Rectangle clip, string spriteName, ref Stroke s)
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
        var c = w is UISprite face ? face.drawnColor : w.color;
        s.texture = t;
        s.sampler = sampler;
        s.clip = clip;
        s.position = new Vector2(q.center.X, q.center.Y);
        s.color = Premultiplied(c.r, c.g, c.b, w.FinalAlpha());
        s.rotation = q.rotation;
        s.origin = new Vector2(t.Width * 0.5f, t.Height * 0.5f);
        s.scale = new Vector2(q.width / t.Width, q.height / t.Height);
        s.effects = SpriteEffects.None;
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

    void LabelStroke(UILabel label, Rectangle clip, ref Stroke s)
    {
        float a = label.FinalAlpha();
        if (a <= 0f) return;
        var q = LabelQuad(label, out var t);
        if (t == null) return;
        s.texture = t;
        s.sampler = SamplerState.LinearClamp;
        s.clip = clip;
        s.position = new Vector2(q.center.X, q.center.Y);
        s.color = new Color(a, a, a, a);
        s.rotation = q.rotation;
        s.origin = new Vector2(t.Width * 0.5f, t.Height * 0.5f);
        s.scale = Vector2.One;
        s.effects = SpriteEffects.None;
    }

    /// <summary>The window pixels an effect's particles can touch this frame.</summary>
    Rectangle ParticleBounds(ParticleSystem ps, Rectangle stage)
    {
        float ppu = camera.PixelsPerUnit;
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        var live = ps.particles;
        for (int i = 0; i < live.Length; i++)
        {
            ref readonly var p = ref live[i];
            var at = WorldToWindow(p.position);
            // a square of the particle's size turned any way fits in a circle of its half diagonal
            float r = p.size * ppu * 0.75f + 2f;
            minX = MathF.Min(minX, at.X - r); maxX = MathF.Max(maxX, at.X + r);
            minY = MathF.Min(minY, at.Y - r); maxY = MathF.Max(maxY, at.Y + r);
        }
        if (minX > maxX) return Rectangle.Empty;
        var box = new Rectangle((int)MathF.Floor(minX), (int)MathF.Floor(minY), (int)MathF.Ceiling(maxX - minX) + 1, (int)MathF.Ceiling(maxY - minY) + 1);
        return Rectangle.Intersect(box, stage);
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

    void Begin(SamplerState sampler, Rectangle clip, BlendState blend = null)
    {
        blend ??= BlendState.AlphaBlend;
        if (batching && sampler == batchSampler && clip == batchClip && blend == batchBlend) return;
        if (batching) batch.End();
        device.ScissorRectangle = clip;
        batch.Begin(SpriteSortMode.Deferred, blend, sampler, DepthStencilState.None, scissored);
        batching = true;
        batchSampler = sampler;
        batchClip = clip;
        batchBlend = blend;
    }

    static Color ToXna(EngineColor c) => Premultiplied(c.r, c.g, c.b, c.a);

    static Color Premultiplied(float r, float g, float b, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        return new Color(Math.Clamp(r, 0f, 1f) * a, Math.Clamp(g, 0f, 1f) * a, Math.Clamp(b, 0f, 1f) * a, a);
    }

    public void Dispose()
    {
        stillPicture?.Dispose();
        pictures.Dispose();
        texts.Dispose();
        white.Dispose();
        dot.Dispose();
        batch.Dispose();
        scissored.Dispose();
    }
}
