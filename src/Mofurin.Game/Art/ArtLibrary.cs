using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.Threading;
using Mofurin.Engine.Media;

namespace Mofurin.Game.Art;

/// <summary>
/// Every picture and sound of the game, drawn or synthesised on first use and kept. Safe to call from any thread;
/// the same catalogue always gives the same pixels and samples.
/// </summary>
public sealed class ArtLibrary
{
    readonly ArtCatalogue catalogue;
    readonly Dictionary<string, Func<Picture>> fixedPictures = new Dictionary<string, Func<Picture>>();
    readonly ConcurrentDictionary<string, Lazy<Picture>> pictures = new ConcurrentDictionary<string, Lazy<Picture>>();
    readonly ConcurrentDictionary<int, Lazy<(Picture picture, Picture backing)>> dots = new ConcurrentDictionary<int, Lazy<(Picture, Picture)>>();
    readonly ConcurrentDictionary<string, Lazy<SoundClip>> sounds = new ConcurrentDictionary<string, Lazy<SoundClip>>();
    readonly HashSet<string> soundNames;

    public IReadOnlyList<string> PicturePaths { get; }
    public IReadOnlyList<string> SoundNames { get; }

    public ArtLibrary(ArtCatalogue catalogue)
    {
        this.catalogue = catalogue ?? throw new ArgumentNullException(nameof(catalogue));
        Register();
        var paths = new List<string>();
        foreach (var it in catalogue.items) { paths.Add(ArtPaths.Dot(it.itemNo)); paths.Add(ArtPaths.DotBase(it.itemNo)); }
        for (int e = 1; e <= ArtCatalogue.EPISODES; e++) paths.Add(ArtPaths.Comic(e));
        paths.AddRange(fixedPictures.Keys);
        PicturePaths = paths;
        var names = new List<string>(ArtPaths.SoundEffects);
        names.AddRange(ArtPaths.Music);
        SoundNames = names;
        soundNames = new HashSet<string>(names);
    }

    void Add(string path, Func<Picture> draw) => fixedPictures.Add(path, draw);

    void Register()
    {
        Add(ArtPaths.Alien, UiPainter.Alien);
        Add(ArtPaths.PinOrange, UiPainter.PinOrange);
        Add(ArtPaths.MachineGlobe, StagePainter.Globe);
        Add(ArtPaths.MachineBody, StagePainter.Body);
        Add(ArtPaths.MachineCoinSlot, StagePainter.CoinSlot);
        Add(ArtPaths.MachineLeverBase, StagePainter.LeverBase);
        Add(ArtPaths.MachineLever, StagePainter.Lever);
        Add(ArtPaths.MachineLeverShadow, StagePainter.LeverShadow);
        Add(ArtPaths.MachineOutlet, StagePainter.Outlet);
        Add(ArtPaths.MachineSara, StagePainter.Sara);
        Add(ArtPaths.MachineHari, StagePainter.Hari);
        Add(ArtPaths.SlotCoin, StagePainter.SlotCoin);
        Add(ArtPaths.FadeBack, StagePainter.FadeBack);
        Add(ArtPaths.SideBack, StagePainter.SideBack);
        for (int k = 0; k < 6; k++)
        {
            int kind = k;
            Add(ArtPaths.Capsules[k], () => StagePainter.Capsule(kind));
            Add(ArtPaths.CapsuleDowns[k], () => StagePainter.CapsuleDown(kind));
        }
        Add(ArtPaths.CapsuleUp, StagePainter.CapsuleUp);
        for (int i = 0; i < 4; i++) { int n = i; Add(ArtPaths.Outlines[i], () => StagePainter.OutlineCorner(n)); }
        for (int i = 0; i < 5; i++) { int n = i; Add(ArtPaths.Coins[i], () => StagePainter.Coin(n)); }
        Add(ArtPaths.CoinField, StagePainter.CoinField);
        for (int i = 0; i < ArtPaths.Backs.Length; i++) { int n = i; Add(ArtPaths.Backs[i], () => StagePainter.Back(n)); }
        for (int i = 0; i < ArtPaths.BackChars.Length; i++) { int n = i; Add(ArtPaths.BackChars[i], () => StagePainter.BackChar(n)); }
        Add(ArtPaths.BackBall, StagePainter.BackBall);
        Add(ArtPaths.BackCloud, StagePainter.BackCloud);

        Add(ArtPaths.BookPage, UiPainter.BookPage);
        Add(ArtPaths.BookChain, UiPainter.Chain);
        Add(ArtPaths.BookKeyHolder, UiPainter.KeyHolderFrame);
        Add(ArtPaths.BookPadlock, UiPainter.Padlock);
        Add(ArtPaths.BookMedal, UiPainter.Medal);
        Add(ArtPaths.BookLockPanel, UiPainter.LockPanel);
        Add(ArtPaths.BookKeyIcon, UiPainter.KeyIcon);
        Add(ArtPaths.BookCapsuleIcon, UiPainter.CapsuleIcon);

        Add(ArtPaths.ItemWindow, UiPainter.ItemWindow);
        Add(ArtPaths.MessageWindow, UiPainter.MessageWindow);
        Add(ArtPaths.PresentPanel, UiPainter.PresentPanel);
        Add(ArtPaths.PresentBox, UiPainter.PresentBox);
        Add(ArtPaths.PresentBoxOpen, () => UiPainter.PresentBox(true));
        Add(ArtPaths.SoundPanel, UiPainter.SoundPanel);
        Add(ArtPaths.WaitWindow, UiPainter.WaitWindow);
        Add(ArtPaths.CompPanel, UiPainter.CompPanel);
        Add(ArtPaths.DemoBack, UiPainter.DemoBack);

        Add(ArtPaths.MakerLogo, UiPainter.MakerLogo);
        Add(ArtPaths.TitleLogo, UiPainter.TitleLogo);
        for (int i = 0; i < 3; i++) { int n = i; Add(ArtPaths.Prologue[i], () => UiPainter.Prologue(n, catalogue.prologue[n])); }
        for (int i = 0; i < 3; i++) { int n = i; Add(ArtPaths.PrologueWords[i], () => UiPainter.PrologueWords(catalogue.prologue[n])); }
        for (int i = 0; i < 5; i++) { int n = i; Add(ArtPaths.Tutorial[i], () => UiPainter.TutorialPrompt(n)); }
        foreach (var b in ArtPaths.Buttons) { string path = b; Add(path, () => UiPainter.Button(path)); }
        foreach (var b in ArtPaths.MainButtons) { string path = b; Add(ArtPaths.Off(path), () => ArtCanvas.Faded(GetPicture(path))); }
        Add(ArtPaths.CounterPanel, UiPainter.CounterPanel);
        Add(ArtPaths.NotifyAskPanel, NoticePainter.Panel);
        Add(ArtPaths.BtnNotifyYes, () => NoticePainter.Answer("はい", true));
        Add(ArtPaths.BtnNotifyNo, () => NoticePainter.Answer("いいえ", false));
        Add(ArtPaths.NotifyOffPanel, NoticePainter.OffPanel);
        Add(ArtPaths.BtnNotifyClose, () => NoticePainter.Answer("とじる", true));
        foreach (int px in ArtPaths.IconSizes) { int n = px; Add(ArtPaths.AppIcon(n), () => UiPainter.AppIcon(n)); }

        foreach (var (path, draw) in SharePainter.Pictures) Add(path, draw);

        Add(ArtPaths.IconAdFrame, IconAdPainter.Frame);
        Add(ArtPaths.IconAdDefault, IconAdPainter.Default);
        for (int i = 0; i < ArtPaths.AdBanners.Length; i++) { int n = i; Add(ArtPaths.AdBanners[i], () => UiPainter.Banner(n)); }
        for (int i = 0; i < ArtPaths.AdRectangles.Length; i++) { int n = i; Add(ArtPaths.AdRectangles[i], () => UiPainter.Rectangle(n)); }
        for (int i = 0; i < ArtPaths.AdVideo.Length; i++) { int n = i; Add(ArtPaths.AdVideo[i], () => UiPainter.VideoFrame(n)); }

        for (int r = 0; r < 4; r++) { int n = r; Add(ArtPaths.StarByRarity[r], () => UiPainter.StarParticle(n)); }
        foreach (var p in ArtPaths.Particles) { string path = p; Add(path, () => UiPainter.Particle(path)); }
    }

    float scale = 1f;

    /// <summary>The share of the full density the smooth pictures are drawn at (the characters' dots are always whole).</summary>
    public float PictureScale => scale;

    /// <summary>
    /// Draws the smooth pictures from now on at <paramref name="newScale"/> (0 &lt; scale &lt;= 1) of their full density, and
    /// forgets those drawn at another; their world sizes stay. Call it while nothing is being drawn.
    /// </summary>
    public void DrawPicturesAt(float newScale)
    {
        if (!(newScale > 0f && newScale <= 1f)) throw new ArgumentOutOfRangeException(nameof(newScale), newScale, "a picture scale is more than 0 and at most 1");
        if (newScale == scale) return;
        scale = newScale;
        pictures.Clear();
    }

    /// <summary>The picture at a resource path, or null when the library draws none there.</summary>
    public Picture GetPicture(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (path.StartsWith("Dots/", StringComparison.Ordinal)) return Dot(path);
        if (path.StartsWith("Comic/comic", StringComparison.Ordinal))
            return ComicEpisode(path, out int ep) ? pictures.GetOrAdd(path, _ => Kept(() => DrawComic(ep))).Value : null;
        if (!fixedPictures.TryGetValue(path, out var draw)) return null;
        return pictures.GetOrAdd(path, _ => Kept(draw)).Value;
    }

    Lazy<Picture> Kept(Func<Picture> draw)
    {
        float at = scale;
        return new Lazy<Picture>(() => ArtCanvas.AtScale(at, draw), LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>
    /// The picture at a path drawn afresh and not kept (what is already kept is given as it is), or null when the library
    /// draws none there: for a writer that goes through every picture once and must not hold them all.
    /// </summary>
    public Picture DrawOnce(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        if (pictures.TryGetValue(path, out var kept) && kept.IsValueCreated) return kept.Value;
        // Characters stay cached: they are small, and the comic pages draw them again.
        if (path.StartsWith("Dots/", StringComparison.Ordinal)) return Dot(path);
        if (path.StartsWith("Comic/comic", StringComparison.Ordinal)) return ComicEpisode(path, out int ep) ? ArtCanvas.AtScale(scale, () => DrawComic(ep)) : null;
        return fixedPictures.TryGetValue(path, out var draw) ? ArtCanvas.AtScale(scale, draw) : null;
    }

    Picture Dot(string path)
    {
        string rest = path.Substring(5);
        bool backing = rest.EndsWith("_d", StringComparison.Ordinal);
        if (backing) rest = rest.Substring(0, rest.Length - 2);
        // Names are three digits or more ("D3"): 007, 123, 1234.
        if (rest.Length < 3 || !IsDigits(rest) || !int.TryParse(rest, out int no)) return null;
        if (ArtPaths.Dot(no) != "Dots/" + rest || !catalogue.TryGetItem(no, out var item)) return null;
        var pair = DotPair(item);
        return backing ? pair.backing : pair.picture;
    }

    (Picture picture, Picture backing) DotPair(ArtItem item) =>
        dots.GetOrAdd(item.itemNo, _ => new Lazy<(Picture, Picture)>(() => DotPainter.Draw(item), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    /// <summary>A character by number for the comic, in a pose and with a face: drawn as ordinary when the catalogue lacks it.</summary>
    Picture CastDot(int itemNo, Pose pose, Expression face)
    {
        if (itemNo <= 0) return null;
        if (!catalogue.TryGetItem(itemNo, out var item)) item = new ArtItem(itemNo, "", "");
        else if (pose == Pose.Stand && face == Expression.Own) return DotPair(item).picture;
        return DotPainter.Draw(item, pose, face).picture;
    }

    static bool ComicEpisode(string path, out int ep)
    {
        ep = 0;
        string rest = path.Substring("Comic/comic".Length);
        if (rest.Length != 3 || !IsDigits(rest)) return false;
        ep = int.Parse(rest);
        return ep >= 1 && ep <= ArtCatalogue.EPISODES;
    }

    Picture DrawComic(int ep) => ComicPainter.Draw(ep, catalogue.Episode(ep), catalogue.items, CastDot);

    static bool IsDigits(string s)
    {
        foreach (char ch in s) if (ch < '0' || ch > '9') return false;
        return s.Length > 0;
    }

    /// <summary>The clip of that name ("catSE0".."catSE3" for the four voices), or null for an unknown name.</summary>
    public SoundClip GetSound(string name)
    {
        if (name == null || !soundNames.Contains(name)) return null;
        return sounds.GetOrAdd(name, n => new Lazy<SoundClip>(() => SoundBank.Make(n), LazyThreadSafetyMode.ExecutionAndPublication)).Value;
    }

    /// <summary>The clip of that name synthesised afresh and not kept (a kept one is given as it is), or null for an unknown name.</summary>
    public SoundClip MakeSoundOnce(string name)
    {
        if (name == null || !soundNames.Contains(name)) return null;
        return sounds.TryGetValue(name, out var kept) && kept.IsValueCreated ? kept.Value : SoundBank.Make(name);
    }

    /// <summary>Synthesises every clip on worker threads so none is made at its first use.</summary>
    public System.Threading.Tasks.Task PrepareSounds() => System.Threading.Tasks.Task.Run(() =>
        System.Threading.Tasks.Parallel.ForEach(SoundNames, n => GetSound(n)));
}
