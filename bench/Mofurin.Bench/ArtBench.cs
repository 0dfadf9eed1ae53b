using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.IO;
using System.Linq;
using Mofurin.Game.Art;

namespace Mofurin.Bench;

/// <summary>
/// `art [DATA_DIR]`: time to draw the machine scene's first frame, one book page of characters, one comic page,
/// and every sound. Each figure is taken on a fresh library (nothing cached), after one warm-up round.
/// </summary>
public static class ArtBench
{
    static readonly string[] FirstFrame =
    {
        ArtPaths.Backs[0], ArtPaths.MachineGlobe, ArtPaths.MachineBody, ArtPaths.MachineCoinSlot, ArtPaths.MachineLeverBase,
        ArtPaths.MachineLever, ArtPaths.MachineLeverShadow, ArtPaths.MachineOutlet, ArtPaths.MachineSara, ArtPaths.MachineHari,
        ArtPaths.SlotCoin, ArtPaths.CapsuleOrange, ArtPaths.CapsuleRed, ArtPaths.CapsulePurple, ArtPaths.CapsuleGreen,
        ArtPaths.CapsuleBlue, ArtPaths.CapsuleYellow, ArtPaths.BtnBook, ArtPaths.BtnCoin, ArtPaths.BtnMachine, ArtPaths.BtnBonus,
        ArtPaths.BtnPresent, ArtPaths.BtnG, ArtPaths.FadeBack, ArtPaths.AdBanners[0], ArtPaths.Tutorial[0], ArtPaths.BackChars[0],
        ArtPaths.BackChars[1], ArtPaths.BackCloud, ArtPaths.BackBall,
    };

    public static int Run(string[] args)
    {
        ArtCatalogue catalogue;
        string dataDir = args.Length > 0 ? args[0] : FindData();
        if (dataDir != null && File.Exists(Path.Combine(dataDir, "items.csv"))) catalogue = ArtCatalogue.Load(dataDir);
        else
        {
            Console.WriteLine("art: no items.csv found; using a made-up series of 180 characters");
            string[] rar = { "", "", "", "R", "", "SR", "", "R", "", "UR" };
            catalogue = new ArtCatalogue(Enumerable.Range(1, 180).Select(i => new ArtItem(i, rar[i % 10], "")), null);
        }
        Console.WriteLine($"art: {catalogue.items.Count} characters, Japanese font {(ArtCanvas.HasJapaneseFont ? ArtCanvas.Japanese.FamilyName : "MISSING")}");

        int bad = 0;
        var items = catalogue.items;
        var page = items.Take(15).SelectMany(it => new[] { ArtPaths.Dot(it.itemNo), ArtPaths.DotBase(it.itemNo) }).ToArray();
        var page2 = items.Skip(15).Take(15).SelectMany(it => new[] { ArtPaths.Dot(it.itemNo), ArtPaths.DotBase(it.itemNo) }).ToArray();
        bad += Measure("machine scene, first frame", 150, () => new ArtLibrary(catalogue), FirstFrame);
        bad += Measure("book page, 15 characters", 50, () => new ArtLibrary(catalogue), page2.Length > 0 ? page2 : page);
        bad += Measure("comic page", 100, () => new ArtLibrary(catalogue), new[] { ArtPaths.Comic(12) });

        // Sounds: all of them on worker threads, as the game does at start.
        double best = double.MaxValue, firstSounds = 0;
        for (int round = 0; round < 3; round++)
        {
            var lib = new ArtLibrary(catalogue);
            var sw = Stopwatch.StartNew();
            lib.PrepareSounds().Wait();
            double ms = sw.Elapsed.TotalMilliseconds;
            if (round == 0) firstSounds = ms;
            best = Math.Min(best, ms);
        }
        // The game makes them once, at start: the first round (code not yet optimised by the runtime) is the one that counts.
        Console.WriteLine($"  every sound and track: best round {best:F1} ms");
        bad += Report("every sound and track ready (first round)", firstSounds, 1000);
        return bad == 0 ? 0 : 1;
    }

    static int Measure(string what, double limitMs, Func<ArtLibrary> fresh, IEnumerable<string> paths)
    {
        var list = paths.ToArray();
        double best = double.MaxValue, first = 0;
        for (int round = 0; round < 4; round++)
        {
            var lib = fresh();
            var sw = Stopwatch.StartNew();
            foreach (var p in list) if (lib.GetPicture(p) == null) throw new InvalidOperationException("no picture at " + p);
            double ms = sw.Elapsed.TotalMilliseconds;
            if (round == 0) first = ms; else best = Math.Min(best, ms);
        }
        Console.WriteLine($"  {what}: first run in the process {first:F1} ms (fonts and code loading)");
        return Report(what, best, limitMs);
    }

    static int Report(string what, double ms, double limitMs)
    {
        bool ok = ms <= limitMs;
        Console.WriteLine($"{(ok ? "ok  " : "SLOW")} {what}: {ms:F1} ms (limit {limitMs} ms)");
        return ok ? 0 : 1;
    }

    static string FindData()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            string candidate = Path.Combine(d.FullName, "src", "Mofurin.Game", "data");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
