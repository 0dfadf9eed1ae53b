using System;
using System.Runtime.InteropServices;
using System.Threading.Tasks;
using NVector2 = System.Numerics.Vector2;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Mofurin.Desktop.Audio;
using Mofurin.Desktop.Capture;
using Mofurin.Desktop.Input;
using Mofurin.Desktop.Inspect;
using Mofurin.Desktop.Rendering;
using Mofurin.Desktop.Text;
using Mofurin.Engine.Audio;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Scenery;

namespace Mofurin.Desktop.Window;

/// <summary>
/// The MonoGame window: portrait and resizable, F11 for fullscreen, 30 frames a second on a fixed step with
/// vertical sync off. A frame samples the pointer and tilt, runs one game frame, draws the scene and presents it.
/// </summary>
public sealed partial class GameWindowHost : Microsoft.Xna.Framework.Game
{
    public const string Title = "もふりんガチャ";
    public const string SoundCheckClip = "host/soundCheck";

    Task<GameApp> appReady;
    GameApp app;
    WindowOptions options;
    GraphicsDeviceManager graphics;
    JapaneseFont font;
    SceneRenderer renderer;
    ImmediateText immediate;
    PointerLatch pointer;
    WindowEvents windowEvents;
    OpenALAudioDevice audio;
    InspectWriter inspect;
    DesktopControls controls;
    StageViewport viewport;
    bool f11WasDown;
    int wheelSeen;
    int windowedWidth, windowedHeight;
    bool quitDone;
    readonly System.Collections.Generic.Queue<(string, Action<bool>)> captures = new System.Collections.Generic.Queue<(string, Action<bool>)>();
    volatile bool firstFrameDone;
    // a game frame has run to its end: the game has read the saved game and may save over it
    volatile bool startCompleted;
    volatile bool interrupted;
    Texture2D[] noFontMessage;
    // made ready while SDL and OpenGL open the window: fontconfig's scan, Skia's first text, the sound device and the stage's pictures take a while
    Task<JapaneseFont> fontReady;
    Task<OpenALAudioDevice> audioReady;
    Task<System.Collections.Generic.Dictionary<string, Engine.Media.Picture>> picturesReady;
    // made with the first frame, then shared with the renderer: a picture that fails is said once, whoever draws it
    PictureSource pictureSource;

    /// <summary>Frames drawn and presented so far.</summary>
    public long presentedFrames;

    /// <summary>
    /// A window for a game that is being built and started meanwhile; its pictures, the font and the sound device
    /// are made ready on other threads while SDL and OpenGL open the window.
    /// </summary>
    public GameWindowHost(Task<GameApp> appReady, Task<JapaneseFont> fontReady, Task<OpenALAudioDevice> audioReady, WindowOptions options)
        => Configure(appReady, fontReady, audioReady, options);

    /// <summary>
    /// SDL and the window, made and kept hidden before the game and the window's size are known (SDL takes a while to
    /// start): <see cref="Configure"/> gives it both before it runs.
    /// </summary>
    public GameWindowHost() { }

    /// <summary>Gives a window made ahead the game being started, its size and its options; once, before it runs.</summary>
    public void Configure(Task<GameApp> appReady, Task<JapaneseFont> fontReady, Task<OpenALAudioDevice> audioReady, WindowOptions options)
    {
        if (this.options != null) throw new InvalidOperationException("the window is configured already");
        this.appReady = appReady;
        this.fontReady = fontReady;
        this.audioReady = audioReady;
        this.options = options;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = Math.Max(64, options.width),
            PreferredBackBufferHeight = Math.Max(64, options.height),
            SynchronizeWithVerticalRetrace = false,
            IsFullScreen = options.fullscreen,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30);
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = Title;
        Console.CancelKeyPress += OnInterrupt;
        // a termination or a closed terminal closes the window the ordinary way too
        terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal);
        // started last, so a window that cannot be made leaves no first frame running behind it
        picturesReady = appReady.ContinueWith(t => FirstFrame(t.Result), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    PosixSignalRegistration terminate, hangUp;

    void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        interrupted = true;
    }

    /// <summary>Waits until the first frame that runs while the window opens is over (or never came).</summary>
    public void WaitForFirstFrame()
    {
        try { picturesReady?.Wait(); }
        catch (AggregateException) { }
    }

    /// <summary>
    /// The game's first frame, run while the window opens (no input can come before it shows), then the pictures it
    /// shows. Not in fullscreen, whose size is only known once the window is open.
    /// </summary>
    System.Collections.Generic.Dictionary<string, Engine.Media.Picture> FirstFrame(GameApp started)
    {
        pictureSource = new PictureSource(started.scene.services.resources, started.scene.services.log, started.scene.services.runtimePictures);
        // nothing is drawing yet: the art is drawn from here at the density the window's stage needs (fullscreen's size comes later)
        if (!options.fullscreen)
        {
            pictureScale = PictureScale.For(StageViewport.Fit(Math.Max(64, options.width), Math.Max(64, options.height)).width);
            started.scene.services.resources.DrawPicturesAt(pictureScale);
        }
        var prefetch = new PicturePrefetch(pictureSource);
        // what the stage shows is drawn while its first frame runs; what that frame adds, after it; the rest once it is shown
        prefetch.AskShown(started.scene);
        prefetch.Ask(WindowIconPicture);
        if (!options.fullscreen)
        {
            var fit = StageViewport.Fit(Math.Max(64, options.width), Math.Max(64, options.height));
            started.scene.screen.width = fit.width;
            started.scene.screen.height = fit.height;
            // the sound device may still be opening: what the frame asks to hear is played once it is attached
            started.Frame();
            startCompleted = true;
            options.afterFrame?.Invoke();
            firstFrameDone = true;
            prefetch.AskShown(started.scene);
        }
        return prefetch.Wait();
    }

    static readonly string WindowIconPicture = Game.Art.ArtPaths.AppIcon(64);

    static void AttachAudio(GameApp started, OpenALAudioDevice device)
    {
        device.resources = started.scene.services?.resources;
        device.frame = () => started.scene.time.frameCount;
        if (device.isSilent || started.scene.audio.device == device) return;
        started.scene.audio.device = device;
        // sounds asked before the device was attached (the first frame's) start now, a frame late rather than never
        var mixer = started.scene.audio;
        for (int i = 0; i < mixer.history.Count; i++)
            if (!mixer.history[i].music) device.PlayOneShot(new AudioClip(mixer.history[i].clip), mixer.history[i].volume);
        var playing = new System.Collections.Generic.List<AudioSource>();
        for (int i = 0; i < started.scene.Roots.Count; i++) started.scene.Roots[i].GetComponentsInChildren(playing);
        foreach (var source in playing)
            if (source.isPlaying && source.clip != null) device.PlayMusic(source);
    }

    void AfterFrame(GameApp started, OpenALAudioDevice device)
    {
        device.Update();
        if (started.scene.time.frameCount == options.soundCheckFrame) device.PlayOneShot(new AudioClip(SoundCheckClip), 1f);
        options.afterFrame?.Invoke();
    }

    public static JapaneseFont FindFont()
    {
        var found = JapaneseFont.Find();
        // the first text drawn loads the face's tables and Skia's rasteriser; do it here rather than in the first frame
        new TextRasterizer(found).Rasterize("もふりんガチャ ずかん コイン 0123456789", new TextStyle(32, Engine.Color.white, true, Engine.Color.black, null));
        return found;
    }

    public static OpenALAudioDevice OpenAudio(WindowOptions options)
    {
        var device = new OpenALAudioDevice(options.log);
        device.AddClip(OpenALAudioDevice.Tone(SoundCheckClip, 880f, 0.4f));
        return device;
    }

    public SceneRenderer Renderer => renderer;
    public OpenALAudioDevice Audio => audio;

    void OnInterrupt(object sender, ConsoleCancelEventArgs e)
    {
        // Ctrl+C closes the window the ordinary way, so the game saves as it quits
        e.Cancel = true;
        interrupted = true;
    }

    protected override void Initialize()
    {
        base.Initialize();
        // a game that cannot start (a broken catalogue) throws here, as it would have without a window
        app = appReady.GetAwaiter().GetResult();
        var pictures = picturesReady.GetAwaiter().GetResult();
        // the task would keep the first frame's pictures, and their bytes, for as long as the window is open
        picturesReady = null;
        font = fontReady.Result;
        if (!font.coversJapanese)
        {
            Console.Error.WriteLine("mofurin-gacha: " + JapaneseFont.MissingMessage);
            options.log?.Log(JapaneseFont.MissingMessage);
        }
        renderer = new SceneRenderer(GraphicsDevice, app.scene, app.stage.camera, font, pictureSource);
        renderer.pictures.Adopt(pictures);
        immediate = new ImmediateText(renderer);
        pointer = new PointerLatch();
        windowEvents = new WindowEvents();
        // drawn with the stage's pictures while the window opened; the window keeps it, the stage does not show it
        pictures.Remove(WindowIconPicture, out var icon);
        if (!WindowIcon.Set(Window.Handle, icon)) options.log?.Log("the window keeps the system's icon: SDL would not take the game's");
        audio = audioReady.Result;
        AttachAudio(app, audio);
        controls = new DesktopControls(Window, app, audio, options.settings ?? Platform.DesktopSettings.InMemory());
        if (app.scene.time.frameCount == options.soundCheckFrame) audio.PlayOneShot(new AudioClip(SoundCheckClip), 1f);
        if (options.inspectFile != null)
        {
            try { inspect = new InspectWriter(options.inspectFile); }
            catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
            {
                Console.Error.WriteLine("mofurin-gacha: cannot write the snapshot " + options.inspectFile + ": " + e.Message + " (running without it)");
            }
        }
        options.opened?.Invoke(this);
        if (options.debugLog)
        {
            NyDebug.PushLog(font.coversJapanese ? "日本語フォント" : JapaneseFont.MissingMessage, false);
            if (font.coversJapanese) NyDebug.PushLog(font.familyName, false);
        }
        PlaceAtStart();
        FitStage();
        // the time spent opening is not time the game fell behind: no catch-up frames before the first is shown
        ResetElapsedTime();
        FirstFrameWarmUp.Run(this, GraphicsDevice, renderer);
    }

    /// <summary>Gives the stage the window's real pixel size (less the side bars).</summary>
    void FitStage()
    {
        FollowDrawable();
        var pp = GraphicsDevice.PresentationParameters;
        var fit = StageViewport.Fit(pp.BackBufferWidth, pp.BackBufferHeight);
        if (fit.width != viewport.width || fit.height != viewport.height || fit.windowWidth != viewport.windowWidth)
        {
            // every label changes size with the window: draw them again at the new size
            renderer.texts.Clear();
            if (noFontMessage != null) foreach (var t in noFontMessage) t.Dispose();
            noFontMessage = null;
        }
        viewport = fit;
        renderer.Viewport = fit;
        GrowPictures(fit.width);
        app.scene.screen.width = fit.width;
        app.scene.screen.height = fit.height;
    }

    // the density the art is drawn at now; it only grows, so a window made smaller keeps its sharper pictures
    float pictureScale = 1f;

    /// <summary>
    /// A stage grown past what its pictures were drawn for gets them drawn again at the density it needs, side by side
    /// on other threads as at the start (the game is not stepping here), rather than blurred or one by one in the draw.
    /// </summary>
    void GrowPictures(int stageWidth)
    {
        float wanted = PictureScale.For(stageWidth);
        if (wanted <= pictureScale) return;
        // what is still being drawn ahead is drawn for the old density
        laterPictures?.Wait();
        laterPictures = null;
        pictureScale = wanted;
        app.scene.services.resources.DrawPicturesAt(wanted);
        renderer.pictures.ForgetArt();
        var prefetch = new PicturePrefetch(pictureSource);
        prefetch.Ask(app.scene);
        renderer.pictures.Adopt(prefetch.Wait());
    }

    // the pictures of what the stage does not show yet (its closed windows, the book), drawn on other threads once the first frame is shown
    PicturePrefetch laterPictures;

    void DrawLaterPictures()
    {
        if (laterPictures == null || !laterPictures.Done) return;
        renderer.pictures.Adopt(laterPictures.Wait());
        laterPictures = null;
        // their painting's caches and freed buffers are given back too, half a second from now
        uploadedAtGiveBack = -1;
        quietFrames = 0;
    }

    /// <summary>Frames with no picture uploaded after which the memory that uploading and drawing them took is given back.</summary>
    public const int GiveBackAfterQuietFrames = 15;
    long uploadedAtGiveBack, uploadedLastFrame;
    int quietFrames;

    // play allocates nothing a frame, so neither the collector nor anything else would ever take back the uploaded
    // pictures' bytes, the painter's caches or the C heap's free pages; once a scene's pictures are up (none uploaded
    // for half a second) all three are given back, in one pause of a few milliseconds
    void GiveBackPictureMemory()
    {
        long uploaded = renderer.pictures.uploadedBytes;
        if (uploaded != uploadedLastFrame) { uploadedLastFrame = uploaded; quietFrames = 0; return; }
        if (uploaded == uploadedAtGiveBack || ++quietFrames < GiveBackAfterQuietFrames) return;
        uploadedAtGiveBack = uploaded;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        SkiaSharp.SKGraphics.PurgeAllCaches();
        Platform.NativeAllocator.Trim();
    }

    protected override void Update(GameTime gameTime)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        frameTimes.UpdateStarted(started);
        pacing.UpdateStarted(started);
        DrawLaterPictures();
        GiveBackPictureMemory();
        if (interrupted) { Exit(); return; }
        var keys = Keyboard.GetState();
        bool f11 = keys.IsKeyDown(Keys.F11);
        if (f11 && !f11WasDown) ToggleFullscreen();
        f11WasDown = f11;
        KeepPlacing();

        FitStage();
        // the first frame ran while the window opened: presses latched so far wait for the next game frame
        if (firstFrameDone) firstFrameDone = false;
        else
        {
            // minimised or shown again since the last frame: the game hears it before this frame runs
            windowEvents.Apply(app.scene.services.window);
            var mouse = Mouse.GetState();
            pointer.Sample(app.scene.input, mouse.LeftButton == ButtonState.Pressed, new NVector2(mouse.X, mouse.Y), new NVector2(viewport.x, viewport.y));
            // the wheel's value is a running total since the window opened: the game is told the turn since the last frame
            app.scene.input.ReportWheel(mouse.ScrollWheelValue - wheelSeen);
            wheelSeen = mouse.ScrollWheelValue;
            var pad = GamePad.GetState(PlayerIndex.One);
            controls.Sample(keys, pad, mouse.LeftButton == ButtonState.Pressed);
            app.scene.input.acceleration = Tilt.Read(keys, pad);
            app.Frame();
            startCompleted = true;
            AfterFrame(app, audio);
        }
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        renderer.Draw();
        Gui.current = immediate;
        immediate.BeginFrame();
        try
        {
            if (options.debugLog) DrawDebugLog();
            options.gui?.Invoke();
            if (!font.coversJapanese) DrawNoFontMessage();
            controls.DrawRing(renderer);
        }
        finally { Gui.current = null; }
        renderer.Finish();
        base.Draw(gameTime);
    }

    /// <summary>The developer's on-screen log (NyDebug's last lines) over the top of the stage.</summary>
    void DrawDebugLog()
    {
        int lines = NyDebug.logQueue?.Count ?? 0;
        if (lines == 0) return;
        immediate.Box(new Rect(4, 4, viewport.width - 8, DebugLineHeight * lines + 8), new Engine.Color(1f, 1f, 1f, 0.8f));
        NyDebug.RenderLog(new Rect(10, 8, viewport.width - 20, DebugLineHeight), DebugLogColor);
    }

    public const int DebugLineHeight = 24;
    public static readonly Engine.Color DebugLogColor = new Engine.Color(0.25f, 0.1f, 0.35f, 1f);

    void DrawNoFontMessage()
    {
        // drawn with the default face, which has the Latin letters of the message; a line each, fitted to the stage
        if (noFontMessage == null)
        {
            var lines = JapaneseFont.ScreenMessage;
            noFontMessage = new Texture2D[lines.Length];
            int size = Math.Max(10, viewport.width / 24);
            for (int i = 0; i < lines.Length; i++)
            {
                var t = TextureOf(lines[i], size);
                if (t.Width > viewport.width - 8)
                {
                    t.Dispose();
                    t = TextureOf(lines[i], Math.Max(6, size * (viewport.width - 8) / Math.Max(1, t.Width) - 1));
                }
                noFontMessage[i] = t;
            }
        }
        var stage = renderer.StageRect;
        int height = 0;
        foreach (var t in noFontMessage) height += t.Height;
        var box = new Rectangle(stage.X, stage.Y + (stage.Height - height) / 2 - height / 2, stage.Width, height * 2);
        renderer.DrawOverlayBox(box, new Color(255, 255, 255, 235));
        float y = box.Y + height / 2f;
        foreach (var t in noFontMessage)
        {
            renderer.DrawOverlay(t, new System.Numerics.Vector2(stage.X + (stage.Width - t.Width) / 2f, y), Color.White);
            y += t.Height;
        }
    }

    Texture2D TextureOf(string text, int pixelSize)
    {
        var picture = new TextRasterizer(font).Rasterize(text, new TextStyle(pixelSize, new Engine.Color(0.8f, 0.1f, 0.2f), false, Engine.Color.white, null));
        return renderer.pictures.Upload(picture.width, picture.height, picture.rgba);
    }

    /// <summary>Saves the next frame presented as a PNG file; <paramref name="done"/> hears whether it was written.</summary>
    public void RequestScreenshot(string path, Action<bool> done = null) => captures.Enqueue((path, done));

    readonly System.Collections.Generic.Queue<Action<byte[], int, int>> frameReaders = new System.Collections.Generic.Queue<Action<byte[], int, int>>();

    /// <summary>Hands the next frame presented, as opaque RGBA rows from the top, to the reader (on this thread, before presenting).</summary>
    public void RequestFramePixels(Action<byte[], int, int> reader) => frameReaders.Enqueue(reader);

    protected override void EndDraw()
    {
        bool last = options.frames >= 0 && presentedFrames + 1 >= options.frames;
        if (last && options.screenshotFile != null) Screenshot(options.screenshotFile);
        while (captures.Count > 0)
        {
            var (path, done) = captures.Dequeue();
            bool ok = Screenshot(path);
            done?.Invoke(ok);
        }
        while (frameReaders.Count > 0)
        {
            var (pixels, w, h) = ScreenCapture.ReadFrame(GraphicsDevice);
            frameReaders.Dequeue()(pixels, w, h);
        }
        // the first frame goes at once; the others on the step's beat
        long drawn = System.Diagnostics.Stopwatch.GetTimestamp();
        long presentAt = pacing.PresentAt(drawn);
        if (presentedFrames > 0 && presentAt > drawn)
        {
            FramePacing.WaitUntil(presentAt);
            frameTimes.Held(System.Diagnostics.Stopwatch.GetTimestamp() - drawn);
        }
        base.EndDraw();
        frameTimes.Presented(System.Diagnostics.Stopwatch.GetTimestamp());
        presentedFrames++;
        // said as soon as it is presented, before what follows the first frame
        if (presentedFrames == 1 && options.reportFirstFrame) { Console.Out.WriteLine("first-frame"); Console.Out.Flush(); }
        if (presentedFrames == 1)
        {
            FirstFrameWarmUp.Shown(this);
            laterPictures = new PicturePrefetch(pictureSource, renderer.pictures.Has);
            laterPictures.Ask(app.scene);
        }
        inspect?.Write(app.scene.time.frameCount, options.sceneName?.Invoke(), app.scene, renderer, pointer, audio, immediate, app.focus.Current(), controls.keysTaken);
        if (options.frames >= 0 && presentedFrames >= options.frames) Exit();
    }

    /// <summary>Saves the frame being presented; call between drawing and presenting.</summary>
    bool Screenshot(string path)
    {
        try { ScreenCapture.SavePng(GraphicsDevice, path); return true; }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            Console.Error.WriteLine("mofurin-gacha: cannot save the screenshot " + path + ": " + e.Message);
            return false;
        }
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        options.closing?.Invoke(PlaceNow());
        QuitGame();
        base.OnExiting(sender, args);
    }

    /// <summary>Whether a game frame has run to its end, so the game has read the saved game (its components start in the first).</summary>
    public bool StartCompleted => startCompleted;

    /// <summary>
    /// Quits as the game quits (the player leaves, then it saves and flushes), once; after a fault it only saves. A
    /// game whose start did not complete is not saved.
    /// </summary>
    public void QuitGame(bool afterFault = false)
    {
        if (quitDone) return;
        // a game that started but never reached the window (a fault while it opened) is saved all the same
        var game = app ?? (appReady.IsCompletedSuccessfully ? appReady.Result : null);
        if (game == null) return;
        quitDone = true;
        if (app == null) WaitForFirstFrame();
        // a first frame that failed or never ran leaves a half-read state: the player's file stays as it was
        if (!startCompleted) { options.log?.Log(Program.StartNotCompleted); return; }
        if (afterFault) game.QuitAfterFault();
        else game.Quit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            Console.CancelKeyPress -= OnInterrupt;
            terminate?.Dispose();
            hangUp?.Dispose();
            pointer?.Dispose();
            controls?.Dispose();
            windowEvents?.Dispose();
            renderer?.Dispose();
            if (noFontMessage != null) foreach (var t in noFontMessage) t.Dispose();
            if (app != null && app.scene.audio.device == audio) app.scene.audio.device = null;
            audio?.Dispose();
        }
        base.Dispose(disposing);
    }
}
