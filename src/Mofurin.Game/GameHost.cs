using System;
using System.IO;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game.Platform;
using Mofurin.Game.Scene;

namespace Mofurin.Game;

/// <summary>
/// The real game run headless: a manual frame clock (1/30 s a frame), a settable UTC clock, a seeded random
/// source, a scripted pointer and an in-memory settings store.
/// </summary>
public sealed class GameHost
{
    public static readonly DateTime DefaultStart = new DateTime(2026, 4, 1, 9, 0, 0, DateTimeKind.Utc);

    public readonly MemorySettingsStore settings;
    public readonly ManualClock clock;
    public readonly ListLog log = new ListLog();
    public readonly RecordingNotifications notifications = new RecordingNotifications();
    public readonly Services services;
    /// <summary>What the game asked the system to open: addresses and folders, and what it refused.</summary>
    public readonly RecordingOpener opener = new RecordingOpener();
    /// <summary>The share's screen capture: a requested frame is written as the frame ends.</summary>
    public readonly HeadlessCapture capture = new HeadlessCapture();
    public readonly RecordingClipboard clipboard = new RecordingClipboard();
    /// <summary>The player's data folder; made only when the game writes there (a share's screenshot).</summary>
    public readonly string dataFolder;
    /// <summary>HTTP fetches: answered only when a test says so (a test may set the scene's services.web to a real one).</summary>
    public readonly ScriptedWebFetch web = new ScriptedWebFetch();
    public readonly GameResources resources;
    public readonly GameApp app;

    public GameHost(int seed = 1, MemorySettingsStore settings = null, DateTime? utcNow = null, GameResources resources = null, bool start = true,
                    IRandomSource random = null, string dataFolder = null, bool adsFail = false)
    {
        this.dataFolder = Path.GetFullPath(dataFolder ?? Path.Combine(Path.GetTempPath(), "mofurin-host-" + Guid.NewGuid().ToString("N")));
        this.settings = settings ?? new MemorySettingsStore();
        clock = new ManualClock(utcNow ?? DefaultStart);
        this.resources = resources ?? new GameResources();
        services = new Services
        {
            settings = this.settings,
            clock = clock,
            random = random ?? new SeededRandom(seed),
            resources = this.resources,
            log = log,
            notifications = notifications,
            opener = opener,
            capture = capture,
            clipboard = clipboard,
            dataFolder = this.dataFolder,
            web = web,
        };
        app = new GameApp(services);
        // as the window's --ads fail: set before the wrapper's first requests
        if (adsFail) stage.ads.FailEveryLoad();
        if (start) app.Start();
    }

    public Engine.Scene scene => app.scene;
    /// <summary>The focus the keys and a gamepad move, and their finger.</summary>
    public Engine.UI.FocusNavigator focus => app.focus;
    public BuiltStage stage => app.stage;

    /// <summary>
    /// The house network's rewarded video, the same as the window's: loaded a second after the start and after each
    /// close. <c>video.failLoads</c> makes every request fail (set it before the first frame for a start without
    /// one); <c>video.Withdraw()</c> takes a loaded one back.
    /// </summary>
    public Ads.HouseRewardedVideo video => stage.ads.houseVideo;

    /// <summary>The house network's ad views and the ads they draw ("AdBanner", "AdRect", "AdRect2").</summary>
    public Scene.AdsPlace ads => stage.ads;

    /// <summary>The window goes to the task bar: the game hears it before the next frame.</summary>
    public void Minimise() => services.window.Minimise();

    /// <summary>The window is shown again.</summary>
    public void Restore() => services.window.Restore();

    /// <summary>Runs frames; the UTC clock moves with them (1/30 s each) unless told to stand still.</summary>
    public void Frames(int count, bool advanceClock = true)
    {
        for (int i = 0; i < count; i++)
        {
            app.Frame();
            capture.FrameDrawn();
            if (advanceClock) clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30));
        }
    }

    /// <summary>Runs frames for a number of scaled seconds' worth at time scale 1.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 30f - 1e-4f));

    // ---- the scripted pointer: reported to the engine as the window reports the mouse ----

    /// <summary>Where a world point of the stage is on the screen.</summary>
    public Vector2 ToScreen(Vector3 world) => stage.camera.WorldToScreenPoint(world);

    /// <summary>Where an object is on the screen: a widget through the UI's view, anything else through the stage camera.</summary>
    public Vector2 ScreenOf(GameObject go)
        => go.GetComponent<UIWidget>() != null ? stage.camera.UIToScreenPoint(go.position) : ToScreen(go.position);

    /// <summary>The finger goes down at a world point; it is seen on the next frame.</summary>
    public void Press(Vector3 world) => PressScreen(ToScreen(world));

    /// <summary>The finger goes down on an object (a button, a hit area); it is seen on the next frame.</summary>
    public void Press(GameObject go) => PressScreen(ScreenOf(go));

    /// <summary>The finger goes down at screen pixels (from the stage's top-left corner); it is seen on the next frame.</summary>
    public void PressScreen(Vector2 screen) => scene.input.ReportPointer(true, screen, presses: 1, pressPosition: screen);

    /// <summary>The finger moves to a world point, held or not.</summary>
    public void Move(Vector3 world) => scene.input.ReportPointer(scene.input.reportedHeld, ToScreen(world));

    /// <summary>The finger lifts; it is seen on the next frame.</summary>
    public void Release() => scene.input.ReportPointer(false, scene.input.reportedPosition, releases: 1);

    /// <summary>The mouse wheel turns (120 a notch, positive away from the user); it is seen on the next frame.</summary>
    public void Wheel(int delta) => scene.input.ReportWheel(delta);

    /// <summary>Press, hold for some frames, release.</summary>
    public void Hold(Vector3 world, int frames)
    {
        Press(world);
        Frames(Math.Max(1, frames));
        Release();
        Frames(1);
    }

    /// <summary>
    /// A click shorter than a frame: down and up again before the next frame, as a quick mouse click; the game sees
    /// the press on the next frame and the release on the one after.
    /// </summary>
    public void Tap(Vector3 world)
    {
        Press(world);
        Release();
        Frames(2);
    }

    /// <summary>A click shorter than a frame on an object (a button, a hit area).</summary>
    public void Tap(GameObject go)
    {
        Press(go);
        Release();
        Frames(2);
    }

    public void Quit() => app.Quit();
}
