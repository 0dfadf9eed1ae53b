using System.Reflection;
using System;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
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
        // the JSON reader's first use costs some 15 ms of loading: paid on a worker while the command line is read
        _ = Task.Run(() => { using var warm = System.Text.Json.JsonDocument.Parse("{\"a\": 1}"); return warm.RootElement.GetProperty("a").GetInt32(); });
        // SDL and the hidden window open while the command line is read, when it may ask for a window at all
        var reading = Task.Run(() => Options.Parse(args));
        // a line that plays in a window: the log, the store and the services open, and the game builds, as soon as it is read
        var ahead = reading.ContinueWith(t => Ahead.Begin(t.Result), TaskScheduler.Default);
        var early = Options.MayAskForWindow(args) ? WindowHost.OpenEarly() : null;
        var options = reading.GetAwaiter().GetResult();
        try { return Run(options, ref early, ahead.GetAwaiter().GetResult()); }
        finally { early?.Dispose(); }  // not asked for after all, or never handed over
    }

    /// <summary>What a line that plays in a window starts on workers while SDL and the window open.</summary>
    sealed class Ahead
    {
        public Task<Opened> opening;
        public Task<GameApp> building;

        /// <summary>Null for a line that does not play in a window, or whose data folder cannot be made (the main thread says so).</summary>
        public static Ahead Begin(Options options)
        {
            if (options.error != null || options.help || options.artSheet != null || options.writeIcons != null || options.headless) return null;
            string dataDir = options.dataDir ?? DataFolder.Default();
            try { System.IO.Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (SaveFiles.IsFileError(e) || e is ArgumentException || e is NotSupportedException) { return null; }
            var opening = Task.Run(() => Opened.Open(dataDir, options));
            return new Ahead
            {
                opening = opening,
                building = opening.ContinueWith(o => StartGame(o.GetAwaiter().GetResult().services, options), TaskScheduler.Default),
            };
        }
    }

    static int Run(Options options, ref GameWindowHost early, Ahead ahead)
    {
        if (options.error != null)
        {
            Console.Error.WriteLine("mofurin-gacha: " + options.error);
            Console.Error.WriteLine(Options.Usage);
            return 2;
        }
        // --help and --version are printed by the command-line library, as every tool built on it prints them
        if (options.help) return options.Answer();

        if (options.artSheet != null)
            return ArtSheet.Run(options.artSheet, System.IO.Path.Combine(AppContext.BaseDirectory, "data"));
        if (options.writeIcons != null)
            return ArtSheet.WriteIcons(options.writeIcons);

        string dataDir = options.dataDir ?? DataFolder.Default();
        try { System.IO.Directory.CreateDirectory(dataDir); }
        catch (Exception e) when (SaveFiles.IsFileError(e) || e is ArgumentException || e is NotSupportedException)
        {
            Console.Error.WriteLine("mofurin-gacha: cannot use the data folder " + dataDir + ": " + SaveFiles.Reason(e));
            return 2;
        }
        if (options.headless && options.WindowOnlyOptionsGiven() is string unused)
            Console.Error.WriteLine("mofurin-gacha: without a window these options do nothing: " + unused);
        // the window is asked for at once; the log, the saved game's store and the services open beside it
        var opening = ahead?.opening ?? Task.Run(() => Opened.Open(dataDir, options));
        try
        {
            if (options.headless) return RunHeadless(options, opening.GetAwaiter().GetResult());
            var window = early;
            early = null;  // the window host owns it from here
            return RunWindowed(options, dataDir, opening, ahead?.building, window);
        }
        catch (DataFolderUnusable) { return 2; }  // said in the log and on stderr as it was found
        finally
        {
            if (opening.IsCompletedSuccessfully) opening.Result.Dispose();
        }
    }

    /// <summary>How long a quit waits for the notifier's timers to be made.</summary>
    public static readonly TimeSpan NotifierWaitAtQuit = TimeSpan.FromSeconds(2);

    /// <summary>The data folder holds no saved game that can be read or written: said, and the program ends with 2.</summary>
    sealed class DataFolderUnusable : Exception { }

    /// <summary>What the game runs with besides its window: the log, the saved game's store, the services.</summary>
    sealed class Opened : IDisposable
    {
        public DesktopLog log;
        public JsonSettingsStore store;
        public HttpWebFetch web;
        public DesktopNotifications notifications;
        public Services services;
        public Capture.WindowCapture windowCapture;

        public static Opened Open(string dataDir, Options options)
        {
            var o = new Opened { log = new DesktopLog(dataDir) };
            // what the store cannot do with the player's file it says and plays on; only a folder it cannot open stops here
            try { o.store = new JsonSettingsStore(dataDir, o.log.Report); }
            catch (Exception e) when (SaveFiles.IsFileError(e))
            {
                o.log.Report("cannot use the data folder " + dataDir + ": " + SaveFiles.Reason(e));
                o.log.Dispose();
                throw new DataFolderUnusable();
            }
            // every fetch under way is cancelled when the program ends, however the game quit
            o.web = new HttpWebFetch();
            var clock = new SystemClock();
            o.notifications = new DesktopNotifications(dataDir, clock, o.log);
            o.services = new Services
            {
                settings = o.store,
                clock = clock,
                random = new SeededRandom(),
                // the window keeps each picture as its texture; the painted bytes go once it is uploaded
                resources = GameResources.WithArt(keepPictures: false),
                log = o.log,
                notifications = o.notifications,
                opener = new DesktopOpener(o.log),
                clipboard = new SdlClipboard(o.log),
                dataFolder = System.IO.Path.GetFullPath(dataDir),
                web = o.web,
                iconListAddress = options.iconList,
            };
            // the share's screenshot is of the window's frames; without a window there is none to take
            o.windowCapture = new Capture.WindowCapture(o.log);
            o.services.capture = o.windowCapture;
            return o;
        }

        public void Dispose()
        {
            // the reminders the quit set are handed to the desktop's notifier before the process ends, or given up
            if (!notifications.WaitIdle(NotifierWaitAtQuit))
                log.Log("The desktop's notifier did not finish within " + NotifierWaitAtQuit.TotalSeconds + " s of the quit; what it had not done is left undone");
            notifications.Dispose();
            web.Dispose();
            log.Dispose();
        }
    }

    /// <summary>
    /// The log while it opens beside the window: a line said before it is open waits for it. If the data folder could
    /// not be used the log said so and a report goes to stderr alone.
    /// </summary>
    sealed class LogWhenOpen : ILog
    {
        readonly Task<Opened> opening;
        public LogWhenOpen(Task<Opened> opening) { this.opening = opening; }

        public void Log(string line) => Opened()?.log.Log(line);

        public void Report(string line)
        {
            if (Opened() is Opened o) o.log.Report(line);
            else Console.Error.WriteLine("mofurin-gacha: " + line);
        }

        Opened Opened()
        {
            try { return opening.GetAwaiter().GetResult(); }
            catch (DataFolderUnusable) { return null; }
        }
    }

    static int RunWindowed(Options options, string dataDir, Task<Opened> opening, Task<GameApp> building, GameWindowHost early)
    {
        var log = new LogWhenOpen(opening);
        GameApp started = null;
        // the sound as it was set and the window where and as it closed last time, unless the command line says otherwise
        var desktop = DesktopSettings.Load(System.IO.Path.GetFullPath(dataDir), log.Report);
        var place = WindowPlacement.AtStart(desktop, options);
        try
        {
            // the game builds and starts while the window opens, once its services are open
            return WindowHost.Run(() => started = building != null ? building.GetAwaiter().GetResult() : StartGame(opening.GetAwaiter().GetResult().services, options), new WindowOptions
            {
                width = place.width,
                height = place.height,
                fullscreen = place.fullscreen,
                hasPosition = place.hasPosition,
                x = place.x,
                y = place.y,
                closing = closed => WindowPlacement.Remember(desktop, closed),
                reportFrames = options.reportFrames,
                frames = options.frames,
                inspectFile = options.inspectFile,
                screenshotFile = options.screenshotFile,
                soundCheckFrame = options.soundCheckFrame,
                reportFirstFrame = options.reportStartup,
                debugLog = options.debugLog,
                sceneName = () => started?.stage.director.scene.ToString(),  // none until the game is built
                afterFrame = () => opening.Result.store.Tick(DateTime.UtcNow),
                opened = window => opening.Result.windowCapture.Attach(window),
                settings = desktop,  // one instance for the sound and the window, so neither writes over the other
                log = log,
            }, early);
        }
        catch (CatalogueException e)
        {
            log.Report("cannot start: the catalogue is broken: " + e.Message);
            return 3;
        }
    }

    static int RunHeadless(Options options, Opened opened)
    {
        GameApp app;
        try
        {
            app = StartGame(opened.services, options);
        }
        catch (CatalogueException e)
        {
            opened.log.Report("cannot start: the catalogue is broken: " + e.Message);
            return 3;
        }
        return RunHeadless(app, opened.store, options.frames, opened.log);
    }

    /// <summary>The log line of a quit that came before the game's start completed.</summary>
    public const string StartNotCompleted = "the game quit before its start completed: the saved game is left as it was";

    /// <summary>The game's version as --version prints it, without the source revision.</summary>
    public static string Version
    {
        get
        {
            string v = typeof(Program).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>().InformationalVersion;
            int plus = v.IndexOf('+');
            return plus < 0 ? v : v.Substring(0, plus);
        }
    }

    static GameApp StartGame(Services services, Options options)
    {
        var app = new GameApp(services);
        // the links given on the command line replace the built-in ones
        if (options.makerPage != null) app.stage.director.makerPageURL = options.makerPage;
        if (options.reviewPage != null) app.stage.share.review.reviewPageURL = options.reviewPage;
        if (options.downloadPage != null) app.stage.share.social.downloadURL = options.downloadPage;
        // what the about panel says of this build: its version, its keys, and its libraries as their packages state them
        app.stage.about.version = Version;
        app.stage.about.controls = Input.ControlsList.Lines;
        app.stage.about.libraries = Platform.Libraries.Lines();
        // before the start: the rectangles and the video are requested as the wrapper starts
        if (options.adsFail) app.stage.ads.FailEveryLoad();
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
        bool faulted = true;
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
            faulted = false;
        }
        finally
        {
            // whatever ended the loop, the state reached so far is saved, once the game has read what was saved before;
            // a quit the player asked for is a leave first, one after a fault is not
            if (frame == 0) log.Log(StartNotCompleted);
            else if (faulted) app.QuitAfterFault();
            else app.Quit();
        }
        return 0;
    }
}
