using System;
using System.Collections.Generic;
using System.IO;
using System.Runtime.InteropServices;
using System.Threading;
using System.Threading.Tasks;
using Mofurin.Engine.Media;
using Mofurin.Game.Art;
using SkiaSharp;

namespace Mofurin.Desktop;

/// <summary>
/// `--art-sheet DIR`: writes every picture as a PNG named by its resource path ("/" becomes "_"), contact sheets
/// for review, and every sound as a 16-bit WAV named by its clip name. Pictures are drawn one after another and
/// encoded side by side, one for each processor at most, so the run holds a few pictures at once, not all of them.
/// </summary>
public static class ArtSheet
{
    public static int Run(string dir, string dataDir)
    {
        ArtCatalogue catalogue;
        try { catalogue = ArtCatalogue.Load(dataDir); }
        catch (Exception e) when (e is IOException || e is Mofurin.Game.Core.CatalogueException || e is UnauthorizedAccessException)
        {
            Console.Error.WriteLine("art sheet: cannot read the catalogue in " + dataDir + ": " + e.Message);
            return 2;
        }
        try { Directory.CreateDirectory(dir); }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Console.Error.WriteLine("art sheet: cannot make the folder " + dir + ": " + e.Message);
            return 2;
        }
        if (!ArtCanvas.HasJapaneseFont) Console.Error.WriteLine("art sheet: no Japanese font found (install fonts-noto-cjk); text will not read");

        var art = new ArtLibrary(catalogue);
        int pictures = 0, sounds = 0;
        try { return Write(dir, art, catalogue, ref pictures, ref sounds); }
        finally { Encoding.WaitAll(); }
    }

    static int Write(string dir, ArtLibrary art, ArtCatalogue catalogue, ref int pictures, ref int sounds)
    {
        foreach (var path in art.PicturePaths)
        {
            var pic = art.DrawOnce(path);
            if (pic == null) continue;
            string file = Path.Combine(dir, path.Replace('/', '_') + ".png");
            Encoding.Start(() => WritePng(file, pic, 1));
            pictures++;
            if (pic.rgba.Length >= LARGE) LetGo();
        }
        foreach (var name in art.SoundNames)
        {
            WriteWav(Path.Combine(dir, name + ".wav"), art.MakeSoundOnce(name));
            sounds++;
            LetGo();
        }
        int sheets = WriteSheets(dir, art, catalogue);
        Encoding.WaitAll();
        Console.WriteLine($"art sheet: {pictures} pictures, {sheets} contact sheets and {sounds} sounds written to {dir}");
        return 0;
    }

    /// <summary>A picture this large (bytes) is collected as soon as it is written, so the next does not pile on it.</summary>
    const int LARGE = 1 << 20;

    /// <summary>Hands the memory of what was just written back at once; the runtime would otherwise let a run's worth of large pictures gather first.</summary>
    static void LetGo() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    static SKImage ToImage(Picture p)
    {
        var info = new SKImageInfo(p.width, p.height, SKColorType.Rgba8888, SKAlphaType.Premul);
        return SKImage.FromPixelCopy(info, p.rgba);
    }

    /// <summary>
    /// Writes the game's icon at every desktop size into an XDG icon theme folder
    /// (DIR/16x16/apps/mofurin-gacha.png … DIR/512x512/apps/mofurin-gacha.png); 0 when all are written.
    /// </summary>
    public static int WriteIcons(string themeDir)
    {
        try
        {
            foreach (int px in ArtPaths.IconSizes)
            {
                string folder = Path.Combine(themeDir, px + "x" + px, "apps");
                Directory.CreateDirectory(folder);
                WritePng(Path.Combine(folder, "mofurin-gacha.png"), UiPainter.AppIcon(px), 1);
            }
            return 0;
        }
        catch (Exception e) when (e is IOException || e is UnauthorizedAccessException)
        {
            Console.Error.WriteLine("mofurin-gacha: cannot write the icons into " + themeDir + ": " + e.Message);
            return 2;
        }
    }

    static void WritePng(string file, Picture p, int scale)
    {
        using var img = ToImage(p);
        using var data = img.Encode(SKEncodedImageFormat.Png, 100);
        using var fs = File.Create(file);
        data.SaveTo(fs);
    }

    /// <summary>Encodes the sheet's snapshot beside the drawing of the next (the snapshot outlives the surface).</summary>
    static void Save(SKSurface s, string file)
    {
        var img = s.Snapshot();
        Encoding.Start(() =>
        {
            using (img)
            {
                using var data = img.Encode(SKEncodedImageFormat.Png, 100);
                using var fs = File.Create(file);
                data.SaveTo(fs);
            }
        });
    }

    /// <summary>
    /// PNG encoding on the thread pool, as many at once as there are processors: encoding is most of the sheet's time
    /// and one core did all of it. The first failure is thrown from <see cref="WaitAll"/>.
    /// </summary>
    static class Encoding
    {
        static readonly SemaphoreSlim room = new SemaphoreSlim(Environment.ProcessorCount);
        static readonly List<Task> running = new List<Task>();

        public static void Start(Action write)
        {
            room.Wait();
            running.Add(Task.Run(() => { try { write(); } finally { room.Release(); } }));
        }

        public static void WaitAll()
        {
            var all = running.ToArray();
            running.Clear();
            try { Task.WaitAll(all); }
            catch (AggregateException e) { System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e.InnerExceptions[0]).Throw(); }
        }
    }

    /// <summary>16-bit PCM WAV, little-endian.</summary>
    public static void WriteWav(string file, SoundClip clip)
    {
        using var fs = File.Create(file);
        using var w = new BinaryWriter(fs);
        int bytes = clip.samples.Length * 2;
        w.Write("RIFF"u8.ToArray()); w.Write(36 + bytes); w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray()); w.Write(16); w.Write((short)1); w.Write((short)clip.channels);
        w.Write(clip.sampleRate); w.Write(clip.sampleRate * clip.channels * 2); w.Write((short)(clip.channels * 2)); w.Write((short)16);
        w.Write("data"u8.ToArray()); w.Write(bytes);
        var raw = new byte[bytes];
        Buffer.BlockCopy(clip.samples, 0, raw, 0, bytes);
        w.Write(raw);
    }

    // ---------- contact sheets ----------

    static void Checker(SKCanvas c, SKRect r)
    {
        using var a = new SKPaint { Color = new SKColor(0xf4, 0xf0, 0xf4) };
        using var b = new SKPaint { Color = new SKColor(0xe6, 0xe0, 0xe8) };
        for (float y = r.Top; y < r.Bottom; y += 16)
            for (float x = r.Left; x < r.Right; x += 16)
                c.DrawRect(x, y, Math.Min(16, r.Right - x), Math.Min(16, r.Bottom - y), ((int)((x - r.Left) / 16) + (int)((y - r.Top) / 16)) % 2 == 0 ? a : b);
    }

    static void DrawFit(SKCanvas c, Picture p, SKRect cell, SKPaint paint = null)
    {
        float k = Math.Min(cell.Width / p.width, cell.Height / p.height);
        if (!p.pointFilter) k = Math.Min(k, 1f);
        float w = p.width * k, h = p.height * k;
        var dst = new SKRect(cell.MidX - w / 2, cell.MidY - h / 2, cell.MidX + w / 2, cell.MidY + h / 2);
        using var img = ToImage(p);
        c.DrawImage(img, dst, p.pointFilter ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    static void Label(SKCanvas c, string text, float x, float y, float size = 18)
    {
        using var font = ArtCanvas.Font(size, false);
        using var p = new SKPaint { IsAntialias = true, Color = new SKColor(0x50, 0x40, 0x48) };
        c.DrawText(text, x, y, SKTextAlign.Center, font, p);
    }

    static void LabelFit(SKCanvas c, string text, float x, float y, float size, float maxW)
    {
        float w = ArtCanvas.Measure(text, size, false);
        Label(c, text, x, y, w > maxW ? size * maxW / w : size);
    }

    /// <summary>A grid of pictures, each fitted into a cell with its path under it.</summary>
    static void Grid(string file, ArtLibrary art, IList<string> paths, int cols, int cell)
    {
        int rows = (paths.Count + cols - 1) / cols;
        using var s = SKSurface.Create(new SKImageInfo(cols * cell, rows * (cell + 26)));
        var c = s.Canvas;
        c.Clear(SKColors.White);
        for (int i = 0; i < paths.Count; i++)
        {
            var r = new SKRect(i % cols * cell + 4, i / cols * (cell + 26) + 4, (i % cols + 1) * cell - 4, i / cols * (cell + 26) + cell - 4);
            Checker(c, r);
            var p = art.DrawOnce(paths[i]);
            if (p != null) DrawFit(c, p, r);
            if (p != null && p.rgba.Length >= LARGE) { p = null; LetGo(); }
            Label(c, paths[i], r.MidX, r.Bottom + 20, 15);
        }
        Save(s, file);
    }

    static int WriteSheets(string dir, ArtLibrary art, ArtCatalogue catalogue)
    {
        int n = 0;
        // Characters, 60 a sheet (series 1 fills the first three): each as it is, as a duplicate (darkened to 0.2 over its
        // backing) and as a book silhouette (black at half), its number and rarity over it and its name under it.
        var items = catalogue.items;
        for (int start = 0; start < items.Count; start += 60)
        {
            int count = Math.Min(60, items.Count - start), cols = 10, cw = 160, ch = 236;
            using var s = SKSurface.Create(new SKImageInfo(cols * cw, (count + cols - 1) / cols * ch));
            var c = s.Canvas;
            c.Clear(new SKColor(0xff, 0xf6, 0xf0));
            for (int i = 0; i < count; i++)
            {
                var it = items[start + i];
                float x = i % cols * cw, y = i / cols * ch;
                var pic = art.GetPicture(ArtPaths.Dot(it.itemNo));
                var back = art.GetPicture(ArtPaths.DotBase(it.itemNo));
                var big = new SKRect(x + 20, y + 22, x + 140, y + 142);
                DrawFit(c, pic, big);
                var dupe = new SKRect(x + 14, y + 166, x + 78, y + 230);
                var sil = new SKRect(x + 82, y + 166, x + 146, y + 230);
                using (var grey = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(51, 51, 51), SKBlendMode.Modulate) }) { DrawFit(c, back, dupe, grey); DrawFit(c, pic, dupe, grey); }
                using (var black = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(0, 0, 0, 128), SKBlendMode.SrcIn) }) { DrawFit(c, back, sil, black); DrawFit(c, pic, sil, black); }
                Label(c, it.itemNo.ToString("D3") + " " + it.rarelyty, x + cw / 2f, y + 17, 15);
                LabelFit(c, it.itemName, x + cw / 2f, y + 160, 17, cw - 8);
            }
            Save(s, Path.Combine(dir, $"sheet_dots_{start / 60 + 1}.png"));
            n++;
        }
        MachineMock(Path.Combine(dir, "sheet_machine.png"), art);
        n++;
        var stage = new List<string> { ArtPaths.MachineGlobe, ArtPaths.MachineBody, ArtPaths.MachineCoinSlot, ArtPaths.MachineLeverBase, ArtPaths.MachineLever, ArtPaths.MachineLeverShadow, ArtPaths.MachineOutlet, ArtPaths.MachineSara, ArtPaths.MachineHari, ArtPaths.SlotCoin };
        stage.AddRange(ArtPaths.Capsules); stage.Add(ArtPaths.CapsuleUp); stage.AddRange(ArtPaths.CapsuleDowns); stage.AddRange(ArtPaths.Outlines); stage.AddRange(ArtPaths.Coins);
        stage.AddRange(ArtPaths.BackChars); stage.Add(ArtPaths.BackBall); stage.Add(ArtPaths.BackCloud);
        stage.AddRange(ArtPaths.StarByRarity); stage.AddRange(ArtPaths.Particles);
        Grid(Path.Combine(dir, "sheet_stage.png"), art, stage, 8, 220); n++;
        var ui = new List<string>(ArtPaths.Buttons);
        ui.AddRange(ArtPaths.Tutorial);
        ui.AddRange(new[] { ArtPaths.BookChain, ArtPaths.BookKeyHolder, ArtPaths.BookPadlock, ArtPaths.BookMedal, ArtPaths.BookLockPanel, ArtPaths.BookKeyIcon, ArtPaths.BookCapsuleIcon, ArtPaths.PinOrange, ArtPaths.Alien, ArtPaths.PresentBox, ArtPaths.MakerLogo, ArtPaths.TitleLogo });
        Grid(Path.Combine(dir, "sheet_ui.png"), art, ui, 8, 220); n++;
        var big2 = new List<string> { ArtPaths.BookPage, ArtPaths.ItemWindow, ArtPaths.MessageWindow, ArtPaths.PresentPanel, ArtPaths.WaitWindow, ArtPaths.CompPanel };
        big2.AddRange(ArtPaths.AdBanners); big2.AddRange(ArtPaths.AdRectangles);
        big2.AddRange(ArtPaths.AdVideo);
        Grid(Path.Combine(dir, "sheet_windows.png"), art, big2, 4, 420); n++;
        var scenes = new List<string>(ArtPaths.Backs); scenes.Add(ArtPaths.CoinField); scenes.AddRange(ArtPaths.Prologue); scenes.Add(ArtPaths.DemoBack);
        Grid(Path.Combine(dir, "sheet_scenery.png"), art, scenes, 4, 420); n++;
        var comics = new List<string>();
        for (int e = 1; e <= 8; e++) comics.Add(ArtPaths.Comic(e));
        Grid(Path.Combine(dir, "sheet_comic.png"), art, comics, 4, 600); n++;
        return n;
    }

    /// <summary>The machine put together as the stage might place it, to judge the parts side by side.</summary>
    static void MachineMock(string file, ArtLibrary art)
    {
        const float ppu = 100; // a 640 x 1140 view of the 6.4-unit stage
        using var s = SKSurface.Create(new SKImageInfo(640, 1140));
        var c = s.Canvas;
        float camY = 0.3f;
        void Put(string path, float x, float y, float rot = 0, float scale = 1)
        {
            var p = art.DrawOnce(path);
            if (p == null) return;
            float w = p.WorldWidth * ppu * scale, h = p.WorldHeight * ppu * scale;
            float sx = 320 + x * ppu, sy = 570 - (y - camY) * ppu;
            c.Save(); c.Translate(sx, sy); c.RotateDegrees(-rot);
            using var img = ToImage(p);
            var dst = new SKRect(-w * p.pivotX, -h * (1 - p.pivotY), w * (1 - p.pivotX), h * p.pivotY);
            c.DrawImage(img, dst, p.pointFilter ? new SKSamplingOptions(SKFilterMode.Nearest) : new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
            c.Restore();
        }
        Put(ArtPaths.Backs[0], 0, 0.3f);
        Put(ArtPaths.BackChars[0], -2.5f, 1.2f); Put(ArtPaths.BackChars[3], 2.5f, -0.3f); Put(ArtPaths.BackCloud, -1.8f, 5f);
        Put(ArtPaths.MachineBody, 0, -1.6f);
        var r = new ArtRandom(3);
        for (int i = 0; i < 14; i++) Put(ArtPaths.Capsules[i % 6], r.Float(-1.4f, 1.4f), r.Float(0.2f, 1.8f) + (i / 7) * 0.5f, r.Float(0, 360));
        Put(ArtPaths.MachineGlobe, 0, 1.5f);
        Put(ArtPaths.MachineOutlet, -0.25f, -1.6f);
        Put(ArtPaths.Capsules[2], -0.25f, -1.6f, 30);
        Put(ArtPaths.MachineLeverShadow, 1.35f, -1.5f, 20); Put(ArtPaths.MachineLeverBase, 1.35f, -1.5f, 20); Put(ArtPaths.MachineLever, 1.35f, -1.5f, 20);
        Put(ArtPaths.MachineCoinSlot, 1.35f, -0.55f);
        Put(ArtPaths.MachineSara, -1.62f, -1.45f); Put(ArtPaths.MachineHari, -1.62f, -1.6f, 30);
        Put(ArtPaths.BtnBook, -2.4f, -4.4f); Put(ArtPaths.BtnCoin, -1.0f, -4.4f); Put(ArtPaths.BtnMachine, 0.4f, -4.4f); Put(ArtPaths.BtnBonus, 1.8f, -4.4f);
        Put(ArtPaths.Tutorial[0], 1.3f, 0.4f);
        Put(ArtPaths.Coins[0], 2.6f, 4.9f);
        Put(ArtPaths.AdBanners[0], 0, 5.75f);
        Save(s, file);
    }
}
