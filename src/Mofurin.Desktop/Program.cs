using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading;
using Mofurin.Desktop.Platform;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Platform;

namespace Mofurin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = Options.Parse(args);
        if (options.error != null)
        {
            Console.Error.WriteLine("mofurin-gacha: " + options.error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        if (options.help)
        {
            Console.WriteLine(Options.Usage);
            return 0;
        }

        if (options.artSheet != null)
            return ArtSheet.Run(options.artSheet, System.IO.Path.Combine(AppContext.BaseDirectory, "data"));

        string dataDir = options.dataDir ?? DataFolder.Default();
        try { System.IO.Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (SaveFiles.IsFileError(e) || e is ArgumentException || e is NotSupportedException)
        {
            Console.Error.WriteLine("mofurin-gacha: cannot use the data folder " + dataDir + ": " + SaveFiles.Reason(e));
            return 2;
        }
        if (options.headless && options.WindowOnlyOptionsGiven() is string unused)
            Console.Error.WriteLine("mofurin-gacha: without a window these options do nothing: " + unused);
        using var log = new DesktopLog(dataDir);
        JsonSettingsStore store;
        // what the store cannot do with the player's file it says and plays on; only a folder it cannot open stops here
        try { store = new JsonSettingsStore(dataDir, log.Report); }
        catch (Exception e) when (SaveFiles.IsFileError(e))
        {
            log.Report("cannot use the data folder " + dataDir + ": " + SaveFiles.Reason(e));
            return 2;
        }
        var services = new Services
        {
            settings = store,
            clock = new SystemClock(),
            random = new SeededRandom(),
            resources = GameResources.WithArt(),
            log = log,
            notifications = new RecordingNotifications(),
            opener = new DesktopOpener(log),
        };

        if (!options.headless)
        {
            GameApp started = null;
            try
            {
                // the game builds and starts while the window opens
                return WindowHost.Run(() => started = StartGame(services, options.adsFail), new WindowOptions
                {
                    width = options.width,
                    height = options.height,
                    fullscreen = options.fullscreen,
                    frames = options.frames,
                    inspectFile = options.inspectFile,
                    screenshotFile = options.screenshotFile,
                    soundCheckFrame = options.soundCheckFrame,
                    reportFirstFrame = options.reportStartup,
                    debugLog = options.debugLog,
                    sceneName = () => started?.stage.director?.scene.ToString(),
                    afterFrame = () => store.Tick(DateTime.UtcNow),
                    log = log,
                });
            }
            catch (CatalogueException e)
            {
                log.Report("cannot start: the catalogue is broken: " + e.Message);
                return 3;
            }
        }

        GameApp app;
        try
        {
            app = StartGame(services, options.adsFail);
        }
        catch (CatalogueException e)
        {
            log.Report("cannot start: the catalogue is broken: " + e.Message);
            return 3;
        }
        return RunHeadless(app, store, options.frames, log);
    }

    /// <summary>The log line of a quit that came before the game's start completed.</summary>
    public const string StartNotCompleted = "the game quit before its start completed: the saved game is left as it was";

    static GameApp StartGame(Services services, bool adsFail)
    {
        var app = new GameApp(services);
        // before the start: the rectangles and the video are requested as the wrapper starts
        if (adsFail) app.stage.ads.FailEveryLoad();
        app.Start();
        return app;
    }

    /// <summary>
    /// Runs a started game's frames with no window and no sound: N as fast as they go, or paced at 30 a second until
    /// interrupted; then quits as the game quits. A game whose first frame (where it reads the saved game) never
    /// completed is not saved: its half-read state must not replace the player's file.
    /// </summary>
    public static int RunHeadless(GameApp app, JsonSettingsStore store, int frames, ILog log)
    {
        using var stop = new ManualResetEventSlim(false);
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; stop.Set(); };
        // a termination or a closed terminal quits as Ctrl+C does, with the game saved
        using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Set(); });
        using var hup = PosixSignalRegistration.Create(PosixSignal.SIGHUP, c => { c.Cancel = true; stop.Set(); });
        var clock = Stopwatch.StartNew();
        long frame = 0;
        try
        {
            while (!stop.IsSet && (frames < 0 || frame < frames))
            {
                app.Frame();
                frame++;
                store.Tick(DateTime.UtcNow);
                if (frames < 0)
                {
                    long due = frame * 1000 / 30;
                    long wait = due - clock.ElapsedMilliseconds;
                    if (wait > 0) stop.Wait((int)wait);
                }
            }
        }
        finally
        {
            // whatever ended the loop, the state reached so far is saved, once the game has read what was saved before
            if (frame > 0) app.Quit();
            else log.Log(StartNotCompleted);
        }
        return 0;
    }
}
