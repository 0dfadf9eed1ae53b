using System;
using System.Diagnostics;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using SkiaSharp;

namespace Mofurin.Bench;

/// <summary>
/// The promotion icon fetched from a server of the bench's own on 127.0.0.1 by the desktop's HttpClient fetcher, the
/// game's frames paced at 30 a second in real time as the window paces them: how long each frame takes and what it
/// allocates on the main thread while the icon's picture comes a byte a second (until the 10 s limit gives it up),
/// against the same game with nothing under way; the frame that takes a picture in; and the managed heap over many
/// rotations of the icon.
/// </summary>
public static class IconBench
{
    public const double TargetFrameMilliseconds = 33;

    public static int Run(string[] args)
    {
        using var server = new SlowServer();
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        settings.SetInt("NUMOFCOIN", 10);
        var host = new GameHost(seed: 7, settings: settings, start: false);
        using var web = new HttpWebFetch();
        host.scene.services.web = web;
        var icon = host.stage.iconAd.manager;
        // no address while the button first shows, so nothing is under way until the bench asks
        icon.textURL = "";
        icon.reflashTime = 0;
        host.app.Start();
        host.Frames(1);
        host.Seconds(2.2f);
        var idle = Paced(host, 300, null);
        icon.textURL = server.Url("/list-slow");
        icon.iconDataLoad();
        var loading = Paced(host, 330, () => icon.IsFetching);
        bool gaveUp = !icon.IsFetching && icon.NumOfLine == 2 && host.stage.iconAd.iconImage.spriteName == icon.defaultImage;

        // the frame that takes a fetched picture in (its corners rounded, put among the live pictures)
        icon.textURL = server.Url("/list-fast");
        icon.iconDataLoad();
        var until = Stopwatch.StartNew();
        double takeIn = double.NaN;
        while (icon.IsFetching && until.ElapsedMilliseconds < 5000)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(1);
            double ms = Milliseconds(t0);
            if (!icon.IsFetching) takeIn = ms;
            Thread.Sleep(5);
        }

        // rotations: every second a new picture, unpaced
        icon.reflashTime = 1;
        icon.changeIconAD();
        for (int i = 0; i < 60; i++) { host.Seconds(1f); Thread.Sleep(20); host.Frames(1); }
        GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
        long heap0 = GC.GetTotalMemory(true);
        int shown0 = server.pictures;
        for (int i = 0; i < 300; i++) { host.Seconds(1f); Thread.Sleep(15); host.Frames(1); }
        long heap1 = GC.GetTotalMemory(true);
        int rotations = server.pictures - shown0;

        Console.WriteLine("icon: the headless game, its frames paced at 30 a second in real time; the icon fetched from 127.0.0.1 by HttpWebFetch");
        Report("nothing under way", idle, idle.medianBytes);
        Report("the icon's picture coming a byte a second", loading, idle.medianBytes);
        Console.WriteLine($"    the slow picture was given up at the 10 s limit and the default picture shown: {gaveUp}");
        Console.WriteLine($"  the frame that took a fetched picture in (corners rounded, put among the live pictures): {takeIn:F2} ms");
        Console.WriteLine($"  {rotations} rotations, each fetching and showing a new picture: managed heap {heap0 / 1024.0 / 1024.0:F1} MiB before, {heap1 / 1024.0 / 1024.0:F1} MiB after; {host.scene.livePictures.Count} live picture kept");

        bool quick = loading.slowest < TargetFrameMilliseconds && idle.slowest < TargetFrameMilliseconds;
        // the list's and the pictures' arrivals allocate once each; every other frame no more than the idle game's
        bool lean = loading.medianBytes <= idle.medianBytes && Beyond(loading, idle.medianBytes) <= 4;
        bool flat = heap1 - heap0 < 4 * 1024 * 1024 && host.scene.livePictures.Count == 1;
        return quick && lean && flat && gaveUp && loading.frames >= 250 ? 0 : 1;
    }

    struct Figures { public int frames; public double mean, p99, slowest, bytesPerFrame; public long medianBytes; public long[] bytes; }

    // frames as the window runs them: one each 1/30 s of real time, each timed alone; counted while the condition holds (always without one)
    static Figures Paced(GameHost host, int frames, Func<bool> counting)
    {
        var times = new double[frames];
        var perFrame = new long[frames];
        long bytes = 0;
        int n = 0;
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++)
        {
            bool count = counting == null || counting();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(1);
            double ms = Milliseconds(t0);
            long b = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (count) { perFrame[n] = b; times[n++] = ms; bytes += b; }
            long due = (i + 1) * 1000L / 30;
            long wait = due - clock.ElapsedMilliseconds;
            if (wait > 0) Thread.Sleep((int)wait);
        }
        Array.Sort(times, 0, n);
        Array.Resize(ref perFrame, n);
        var sortedBytes = (long[])perFrame.Clone();
        Array.Sort(sortedBytes);
        double sum = 0;
        for (int i = 0; i < n; i++) sum += times[i];
        return new Figures
        {
            frames = n,
            mean = n == 0 ? 0 : sum / n,
            p99 = n == 0 ? 0 : times[Math.Min(n - 1, (int)(n * 0.99))],
            slowest = n == 0 ? 0 : times[n - 1],
            bytesPerFrame = n == 0 ? 0 : (double)bytes / n,
            medianBytes = n == 0 ? 0 : sortedBytes[n / 2],
            bytes = perFrame,
        };
    }

    static void Report(string phase, in Figures f, long baseline)
    {
        long over = 0; int frames = 0;
        foreach (long b in f.bytes) if (b > baseline) { frames++; over += b - baseline; }
        Console.WriteLine($"  {phase}: {f.frames} frames");
        Console.WriteLine($"    frame time mean {f.mean:F3} ms, 99th percentile {f.p99:F3} ms, slowest {f.slowest:F3} ms (target < {TargetFrameMilliseconds} ms)");
        Console.WriteLine($"    managed bytes allocated on the main thread: {f.medianBytes} in the median frame, {f.bytesPerFrame:F2} on average; "
                          + $"{frames} frame(s) allocated beyond the game's idle {baseline} bytes, {over} bytes in all (target: the steady frame allocates nothing beyond the idle game's)");
    }

    static int Beyond(in Figures f, long baseline)
    {
        int frames = 0;
        foreach (long b in f.bytes) if (b > baseline) frames++;
        return frames;
    }

    static double Milliseconds(long since) => (Stopwatch.GetTimestamp() - since) * 1000.0 / Stopwatch.Frequency;

    /// <summary>A server on 127.0.0.1: a list whose picture comes a byte a second, and one whose picture comes at once.</summary>
    sealed class SlowServer : IDisposable
    {
        readonly TcpListener listener = new TcpListener(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new CancellationTokenSource();
        readonly byte[] png;
        public int pictures;

        public SlowServer()
        {
            using (var bitmap = new SKBitmap(new SKImageInfo(512, 512, SKColorType.Rgba8888, SKAlphaType.Premul)))
            {
                bitmap.Erase(new SKColor(0x7f, 0xd8, 0xbe));
                using var image = SKImage.FromBitmap(bitmap);
                using var data = image.Encode(SKEncodedImageFormat.Png, 100);
                png = data.ToArray();
            }
            listener.Start();
            _ = Accept();
        }

        public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

        async Task Accept()
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client;
                try { client = await listener.AcceptTcpClientAsync(stop.Token); } catch (Exception) { return; }
                _ = Serve(client);
            }
        }

        async Task Serve(TcpClient client)
        {
            using (client)
            {
                try
                {
                    var s = client.GetStream();
                    var head = new StringBuilder();
                    var one = new byte[1];
                    while (!head.ToString().EndsWith("\r\n\r\n") && head.Length < 8192)
                    {
                        if (await s.ReadAsync(one, stop.Token) == 0) return;
                        head.Append((char)one[0]);
                    }
                    string target = head.ToString().Split(' ')[1];
                    string path = target.Split('?')[0];
                    if (path == "/list-slow" || path == "/list-fast")
                    {
                        string icon = path == "/list-slow" ? "/slow.png" : "/icon.png";
                        var body = Encoding.UTF8.GetBytes($"h\nもふもふ#パズル,{Url(icon)},https://apps.example/p,https://play.example/p\nねこ,{Url(icon)},https://apps.example/n,https://play.example/n\n");
                        await Write(s, "text/plain", body, body.Length);
                    }
                    else if (path == "/icon.png")
                    {
                        Interlocked.Increment(ref pictures);
                        await Write(s, "image/png", png, png.Length);
                    }
                    else if (path == "/slow.png")
                    {
                        await Write(s, "image/png", Array.Empty<byte>(), png.Length);
                        for (int i = 0; i < 60 && i < png.Length; i++)
                        {
                            await s.WriteAsync(png.AsMemory(i, 1), stop.Token);
                            await Task.Delay(1000, stop.Token);
                        }
                    }
                }
                catch (IOException) { }
                catch (OperationCanceledException) { }
                catch (SocketException) { }
                catch (ObjectDisposedException) { }
            }
        }

        async Task Write(Stream s, string type, byte[] body, int length)
        {
            var head = Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nConnection: close\r\nContent-Type: {type}\r\nContent-Length: {length}\r\n\r\n");
            await s.WriteAsync(head, stop.Token);
            await s.WriteAsync(body, stop.Token);
        }

        public void Dispose()
        {
            stop.Cancel();
            listener.Stop();
        }
    }
}
