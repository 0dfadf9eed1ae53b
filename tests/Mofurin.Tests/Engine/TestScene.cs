/*
 * Supplies the engine tests with a scene that behaves the same on each run, through a fixed clock
 * and a fixed random seed, and with a component that records its life.
 */
using System;
using Mofurin.Engine;
using Mofurin.Engine.Platform;

namespace Mofurin.Tests.Engine;

/// <summary>A bare engine scene with headless services.</summary>
static class TestScene
{
    public static Scene New() => new Scene(new Services
    {
        settings = new MemorySettingsStore(),
        clock = new ManualClock(new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc)),
        random = new SeededRandom(1),
        log = new ListLog(),
    });

    /// <summary>
    /// Does not call Begin; a test that needs it does so first. Zero frames or fewer do nothing.
    /// </summary>
    public static void Frames(this Scene scene, int n)
    {
        for (int i = 0; i < n; i++) scene.Step();
    }
}

/// <summary>Records its life: creation, start and frame steps.</summary>
sealed class Probe : Component
{
    /// <summary>
    /// Shared by all probes in all scenes, so clear it before reading.
    /// </summary>
    public static readonly System.Collections.Generic.List<string> events = new System.Collections.Generic.List<string>();
    public string tag = "";
    public int updates;
    public GameObject other;
    protected override void Awake() => events.Add("awake " + tag);
    protected override void Start() => events.Add("start " + tag);
    protected override void Update() => updates++;
    /// <summary>
    /// Objects copied along map to their copies, others stay themselves.
    /// </summary>
    protected override void OnCloned(CloneMap map) => other = map.Get(other);
    public void Ping() => events.Add("ping " + tag + " @" + scene.time.frameCount);
}
