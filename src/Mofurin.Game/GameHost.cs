using System;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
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
    public readonly GameResources resources;
    public readonly GameApp app;

    public GameHost(int seed = 1, MemorySettingsStore settings = null, DateTime? utcNow = null, GameResources resources = null, bool start = true,
                    IRandomSource random = null)
    {
        this.settings = settings ?? new MemorySettingsStore();
        clock = new ManualClock(utcNow ?? DefaultStart);
        this.resources = resources ?? new GameResources();
        var services = new Services
        {
            settings = this.settings,
            clock = clock,
            random = random ?? new SeededRandom(seed),
            resources = this.resources,
            log = log,
            notifications = notifications,
        };
        app = new GameApp(services);
        if (start) app.Start();
    }

    public Engine.Scene scene => app.scene;
    public BuiltStage stage => app.stage;

    /// <summary>Runs frames; the UTC clock moves with them (1/30 s each) unless told to stand still.</summary>
    public void Frames(int count, bool advanceClock = true)
    {
        for (int i = 0; i < count; i++)
        {
            app.Frame();
            EndPointerFrame();
            if (advanceClock) clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 30));
        }
    }

    /// <summary>Runs frames for a number of scaled seconds' worth at time scale 1.</summary>
    public void Seconds(float seconds) => Frames((int)MathF.Ceiling(seconds * 30f - 1e-4f));

    // ---- the scripted pointer ----

    Vector2 ToScreen(Vector3 world) => stage.camera.WorldToScreenPoint(world);

    /// <summary>The finger goes down at a world point; it is seen on the next frame.</summary>
    public void Press(Vector3 world)
    {
        scene.input.pointerPosition = ToScreen(world);
        scene.input.pointerDown = true;
        scene.input.pointerHeld = true;
    }

    public void Move(Vector3 world) => scene.input.pointerPosition = ToScreen(world);

    public void Release()
    {
        scene.input.pointerHeld = false;
        scene.input.pointerUp = true;
    }

    /// <summary>Press, hold for some frames, release.</summary>
    public void Hold(Vector3 world, int frames)
    {
        Press(world);
        Frames(Math.Max(1, frames));
        Release();
        Frames(1);
    }

    public void Tap(Vector3 world) => Hold(world, 1);

    void EndPointerFrame()
    {
        scene.input.pointerDown = false;
        scene.input.pointerUp = false;
    }

    public void Quit() => app.Quit();
}
