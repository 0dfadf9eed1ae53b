using System;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Linq;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using Mofurin.Desktop.Platform;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Art;
using SkiaSharp;
using Xunit;
using static Mofurin.Game.Stage.MainCameraScript;

namespace Mofurin.Tests.Ads;

/// <summary>What the icon makes of a list or a picture fetched from the tests' loopback server, broken every way it can be.</summary>
public sealed class IconFetchTests : IDisposable
{
    // the rules' whole-answer limit is 10 s; here it is shortened so the slow cases do not take the suite's time
    static readonly TimeSpan Whole = TimeSpan.FromSeconds(2);

    readonly LoopbackServer server = new LoopbackServer();
    public void Dispose() => server.Dispose();

    public static byte[] Encoded(SKEncodedImageFormat format, int w, int h)
    {
        using var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bitmap.Erase(new SKColor(0xf2, 0x7f, 0xa3));
        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(format, 90);
        return data.ToArray();
    }

    /// <summary>A PNG's signature and header chunk saying this size, then rubbish where the pixels would be.</summary>
    public static byte[] PngHeader(int w, int h)
    {
        var b = new byte[64];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        Encoding.ASCII.GetBytes("IHDR").CopyTo(b, 12);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), w);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), h);
        b[24] = 8; b[25] = 6;
        return b;
    }

    static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    string ListFor(string iconPath, string link = null) =>
        $"caption,icon,ios,android\nもふもふ#パズル,{server.Url(iconPath)},https://apps.example/p,{link ?? "https://play.example/p"}\n";

    sealed class Run
    {
        public GameHost host;
        public IconAdManager icon;
        public HttpWebFetch web;
        public int framesWhileFetching;
        public double seconds;
    }

    /// <summary>A started game whose icon fetches its list from the address, frames running in real time until the icon has nothing under way.</summary>
    static Run Play(string listAddress, TimeSpan whole, TimeSpan? connect = null, double limit = 11, Func<IPAddress, bool> isLocal = null)
    {
        var host = new GameHost(settings: Mofurin.Tests.Play.Play.PastTheTutorial(), start: false);
        var web = new HttpWebFetch(connect, whole);
        if (isLocal != null) web.isLocal = isLocal;
        host.scene.services.web = web;
        var icon = host.stage.iconAd.manager;
        icon.textURL = listAddress;
        icon.reflashTime = 0;
        icon.default_Android_URL = "https://maker.example/";
        host.app.Start();
        Mofurin.Tests.Play.Play.ToTheMachine(host);
        Assert.Equal(SCENE_NAME.CRANE, host.stage.director.scene);
        var run = new Run { host = host, icon = icon, web = web };
        var clock = Stopwatch.StartNew();
        // the main thread runs frames at its own pace; it never waits for a fetch
        while (icon.IsFetching && clock.Elapsed.TotalSeconds < limit)
        {
            host.Frames(1);
            run.framesWhileFetching++;
            Thread.Sleep(5);
        }
        run.seconds = clock.Elapsed.TotalSeconds;
        Assert.False(icon.IsFetching, "the icon still waits for a fetch after " + limit + " s");
        host.Frames(1);
        return run;
    }

    static void ListFailed(Run r, string because)
    {
        Assert.Equal(-1, r.icon.NumOfLine);
        Assert.Equal(ArtPaths.IconAdDefault, r.host.stage.iconAd.iconImage.spriteName);
        // the log says why: it did not come, or it came and is not used
        Assert.Contains(r.host.log.lines, l => l.StartsWith("icon ads: the list") && l.Contains(because));
        r.host.Tap(r.host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, r.host.opener.urls);
    }

    static void PictureFailed(Run r, string because)
    {
        Assert.Equal(1, r.icon.NumOfLine);
        Assert.Equal(ArtPaths.IconAdDefault, r.host.stage.iconAd.iconImage.spriteName);
        Assert.Equal("もふもふ\nパズル", r.host.stage.iconAd.iconText.text);
        Assert.Contains(r.host.log.lines, l => l.Contains("did not come") && l.Contains(because));
        Assert.Equal(0, r.host.scene.livePictures.Count);
    }

    [Fact]
    public void A_list_and_its_picture_come_and_the_icon_shows_them_and_opens_the_link()
    {
        server.On("/list", "text/plain; charset=utf-8", Utf8(ListFor("/icon.png")));
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 600, 300));
        var r = Play(server.Url("/list"), Whole);
        Assert.Equal(1, r.icon.NumOfLine);
        Assert.Equal(r.icon.LivePath, r.host.stage.iconAd.iconImage.spriteName);
        Assert.True(r.host.scene.livePictures.TryGet(r.icon.LivePath, out var picture, out _));
        // kept small: an icon is drawn about an inch wide
        Assert.Equal((HttpWebFetch.KeptSide, HttpWebFetch.KeptSide / 2), (picture.width, picture.height));
        // its corners made round to sit on the plate: the corner pixel clear, the middle as fetched
        Assert.Equal(0, picture.rgba[3]);
        int middle = (picture.height / 2 * picture.width + picture.width / 2) * 4;
        Assert.Equal(255, picture.rgba[middle + 3]);
        Assert.InRange(picture.rgba[middle], 0xf0, 0xf4);
        Assert.Equal("もふもふ\nパズル", r.host.stage.iconAd.iconText.text);
        r.host.Tap(r.host.stage.iconAd.button);
        Assert.Equal(new[] { "https://play.example/p" }, r.host.opener.urls);
        // each address carried the cache-busting mark
        Assert.All(server.requested, t => Assert.Matches(@"\?p=\d{15}$", t));
    }

    [Theory]
    [InlineData(null, SKEncodedImageFormat.Jpeg)]
    [InlineData("text/csv", SKEncodedImageFormat.Png)]
    public void A_list_served_untyped_or_as_any_text_and_a_picture_told_by_its_bytes_alone_come(string listType, SKEncodedImageFormat format)
    {
        server.On("/list", listType, Utf8(ListFor("/icon")));
        // no type, or a wrong one: the picture is what its bytes say
        server.On("/icon", listType == null ? null : "application/octet-stream", Encoded(format, 64, 64));
        var r = Play(server.Url("/list"), Whole);
        Assert.Equal(r.icon.LivePath, r.host.stage.iconAd.iconImage.spriteName);
    }

    public static readonly TheoryData<string, string> BrokenLists = new TheoryData<string, string>
    {
        { "byte-a-second", "no whole answer within 2 s" },
        { "stall", "no whole answer within 2 s" },
        { "huge-with-length", "bytes announced, more than 65536" },
        { "huge-without-length", "more than 65536 bytes" },
        { "json", "served as application/json, not as text" },
        { "png", "served as image/png, not as text" },
        { "latin1", "not UTF-8" },
        { "bad-utf8", "not UTF-8 text" },
        { "to-file", "a redirect to file:, not http(s)" },
        { "loop", "more than 3 redirects" },
        { "four-hops", "more than 3 redirects" },
        { "missing", "the server answered 404" },
        { "over-a-hundred", "more than 100 games" },
    };

    [Theory]
    [MemberData(nameof(BrokenLists))]
    public void A_list_that_breaks_a_rule_is_the_lists_error_within_the_time_with_frames_running(string route, string because)
    {
        string good = ListFor("/icon.png");
        server.On("/byte-a-second", LoopbackServer.ByteASecond("text/plain", Utf8(good)));
        server.On("/stall", LoopbackServer.StallAfterHeaders("text/plain"));
        server.On("/huge-with-length", LoopbackServer.Huge("text/plain", true));
        server.On("/huge-without-length", LoopbackServer.Huge("text/plain", false));
        server.On("/json", "application/json", Utf8("[{\"text\":\"x\"}]"));
        server.On("/png", "image/png", Utf8(good));
        server.On("/latin1", "text/plain; charset=iso-8859-1", Encoding.Latin1.GetBytes("h\ncafé,x,y,https://p/a"));
        server.On("/bad-utf8", "text/plain", new byte[] { (byte)'h', (byte)'\n', 0xC3, 0x28, 0xFF });
        server.On("/to-file", LoopbackServer.Redirect("file:///etc/passwd"));
        server.On("/loop", LoopbackServer.Redirect("/loop"));
        server.On("/four-hops", LoopbackServer.Redirect("/hop1"));
        server.On("/hop1", LoopbackServer.Redirect(server.Url("/hop2"), 301));
        server.On("/hop2", LoopbackServer.Redirect("/hop3", 307));
        server.On("/hop3", LoopbackServer.Redirect("/list", 308));
        server.On("/list", "text/plain", Utf8(good));
        server.On("/over-a-hundred", "text/plain", Utf8("h\n" + string.Join("\n", Enumerable.Range(0, 101).Select(i => $"g{i},https://h/{i}.png,x,https://p/{i}"))));

        var r = Play(server.Url("/" + route), Whole);
        ListFailed(r, because);
        Assert.True(r.seconds < 11, "the error took " + r.seconds + " s");
        if (route == "byte-a-second" || route == "stall")
            Assert.True(r.framesWhileFetching >= 30, "only " + r.framesWhileFetching + " frames ran while the list was fetched");
        // a 100 MiB answer is left after the cap: what the server got out is what the sockets' buffers took
        if (route.StartsWith("huge")) Assert.True(server.Sent < 16L * 1024 * 1024, "the server sent " + server.Sent + " bytes");
        r.web.Dispose();
    }

    [Fact]
    public void Three_redirects_are_followed()
    {
        server.On("/hop1", LoopbackServer.Redirect(server.Url("/hop2"), 301));
        server.On("/hop2", LoopbackServer.Redirect("/hop3", 303));
        server.On("/hop3", LoopbackServer.Redirect("/list", 307));
        server.On("/list", "text/plain", Utf8(ListFor("/icon.png")));
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 32, 32));
        var r = Play(server.Url("/hop1"), Whole);
        Assert.Equal(1, r.icon.NumOfLine);
        Assert.Equal(r.icon.LivePath, r.host.stage.iconAd.iconImage.spriteName);
    }

    public static readonly TheoryData<string, string> BrokenPictures = new TheoryData<string, string>
    {
        { "/byte-a-second.png", "no whole answer within 2 s" },
        { "/stall.png", "no whole answer within 2 s" },
        { "/huge-with-length.png", "bytes announced, more than 1048576" },
        { "/huge-without-length.png", "more than 1048576 bytes" },
        { "/giant.png", "a PNG of 30000 x 30000 pixels, more than 1024 a side" },
        { "/wide.jpg", "a JPEG of 1025 x 8 pixels, more than 1024 a side" },
        { "/gif", "not a PNG or JPEG picture by its bytes" },
        { "/html", "not a PNG or JPEG picture by its bytes" },
        { "/cut.png", "does not decode whole" },
        { "/to-file.png", "a redirect to file:, not http(s)" },
        { "/loop.png", "more than 3 redirects" },
        { "/ftp", "not an http(s) address" },
    };

    [Theory]
    [MemberData(nameof(BrokenPictures))]
    public void A_picture_that_breaks_a_rule_is_the_pictures_error_within_the_time_with_frames_running(string iconPath, string because)
    {
        var png = Encoded(SKEncodedImageFormat.Png, 48, 48);
        server.On("/byte-a-second.png", LoopbackServer.ByteASecond("image/png", png));
        server.On("/stall.png", LoopbackServer.StallAfterHeaders("image/png"));
        server.On("/huge-with-length.png", LoopbackServer.Huge("image/png", true, png));
        server.On("/huge-without-length.png", LoopbackServer.Huge("image/png", false, png));
        server.On("/giant.png", "image/png", PngHeader(30000, 30000));
        server.On("/wide.jpg", "image/jpeg", Encoded(SKEncodedImageFormat.Jpeg, 1025, 8));
        server.On("/gif", "image/gif", Utf8("GIF89a\x01\0\x01\0\0\0\0;"));
        server.On("/html", "image/png", Utf8("<html>not a picture</html>"));
        server.On("/cut.png", "image/png", png.AsSpan(0, png.Length / 2).ToArray());
        server.On("/to-file.png", LoopbackServer.Redirect("file:///etc/passwd"));
        server.On("/loop.png", LoopbackServer.Redirect("/loop.png"));
        string list = iconPath == "/ftp"
            ? "h\nもふもふ#パズル,ftp://127.0.0.1/icon.png,x,https://play.example/p"
            : ListFor(iconPath);
        server.On("/list", "text/plain", Utf8(list));

        var r = Play(server.Url("/list"), Whole);
        PictureFailed(r, because);
        Assert.True(r.seconds < 11, "the error took " + r.seconds + " s");
        if (iconPath.StartsWith("/byte") || iconPath.StartsWith("/stall"))
            Assert.True(r.framesWhileFetching >= 30, "only " + r.framesWhileFetching + " frames ran while the picture was fetched");
        if (iconPath.StartsWith("/huge")) Assert.True(server.Sent < 16L * 1024 * 1024, "the server sent " + server.Sent + " bytes");
        // the icon still opens the game its caption names
        r.host.Tap(r.host.stage.iconAd.button);
        Assert.Equal(new[] { "https://play.example/p" }, r.host.opener.urls);
        r.web.Dispose();
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-x")]
    [InlineData("https://play.example/a b")]
    public void A_games_link_that_is_not_one_http_address_never_reaches_the_opener(string link)
    {
        server.On("/list", "text/plain", Utf8(ListFor("/icon.png", link)));
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        var r = Play(server.Url("/list"), Whole);
        // the line is left out: no game is read, and the icon opens the default link
        Assert.Equal(0, r.icon.NumOfLine);
        Assert.Contains(r.host.log.lines, l => l.Contains("1 line(s) of the list cannot be used"));
        r.host.Tap(r.host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, r.host.opener.urls);
        Assert.Empty(r.host.opener.refused);
        Assert.Single(server.requested);
    }

    [Fact]
    public void No_connection_within_the_connect_time_is_the_lists_error()
    {
        // a listener that never accepts, its queue filled: a further connection hangs in its handshake
        var full = new TcpListener(IPAddress.Loopback, 0);
        full.Start(1);
        int port = ((IPEndPoint)full.LocalEndpoint).Port;
        var fillers = Enumerable.Range(0, 4).Select(_ => new TcpClient()).ToList();
        try
        {
            foreach (var f in fillers) f.ConnectAsync(IPAddress.Loopback, port);
            Thread.Sleep(300);
            var r = Play($"http://127.0.0.1:{port}/list", TimeSpan.FromSeconds(10), connect: TimeSpan.FromSeconds(1));
            ListFailed(r, "no connection within 1 s");
            Assert.True(r.seconds < 5, "the connect time-out took " + r.seconds + " s");
            r.web.Dispose();
        }
        finally
        {
            foreach (var f in fillers) f.Dispose();
            full.Stop();
        }
    }

    [Fact]
    public void Quitting_cancels_a_fetch_under_way_and_nothing_more_is_fetched()
    {
        server.On("/stall", LoopbackServer.StallAfterHeaders("text/plain"));
        var web = new HttpWebFetch(whole: TimeSpan.FromSeconds(30));
        var fetch = web.GetText(server.Url("/stall"), 1024);
        var clock = Stopwatch.StartNew();
        while (server.Open == 0 && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(10);
        Assert.Equal(1, web.Running);
        web.Dispose();
        while (!fetch.isDone && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(10);
        Assert.Equal("cancelled: the game is quitting", fetch.error);
        // the server sees the connection go
        while (server.Open > 0 && clock.Elapsed.TotalSeconds < 5) Thread.Sleep(10);
        Assert.Equal(0, server.Open);
        Assert.Equal(0, web.Running);
        var after = web.GetText(server.Url("/stall"), 1024);
        Assert.True(after.isDone);
        Assert.Equal("cancelled: the game is quitting", after.error);
    }

    // 127.0.0.2 stands for a server on the internet; every other loopback address is the player's own machine
    static readonly IPAddress Public = IPAddress.Parse("127.0.0.2");
    static bool LocalButPublic(IPAddress ip) => !ip.Equals(Public) && NetworkRules.IsLocalAddress(ip);

    [Theory]
    [InlineData("a loopback address")]
    [InlineData("localhost, by its name")]
    [InlineData("a redirect into the loopback")]
    public void A_list_from_the_internet_may_not_have_a_picture_fetched_from_the_players_own_network(string where)
    {
        using var internet = new LoopbackServer(Public);
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        internet.On("/to-local.png", LoopbackServer.Redirect(server.Url("/icon.png")));
        string picture = where switch
        {
            "a loopback address" => server.Url("/icon.png"),
            "localhost, by its name" => $"http://localhost:{server.Port}/icon.png",
            _ => internet.Url("/to-local.png"),
        };
        internet.On("/list", "text/plain", Utf8($"h\nもふもふ#パズル,{picture},x,https://play.example/p\n"));
        var r = Play(internet.Url("/list"), Whole, isLocal: LocalButPublic);
        PictureFailed(r, "is a loopback, private or link-local address");
        // nothing reached the player's own server
        Assert.Empty(server.requested);
        r.web.Dispose();
    }

    [Fact]
    public void A_list_from_the_internet_may_name_a_picture_on_the_internet_and_a_list_from_the_loopback_the_loopback()
    {
        using var internet = new LoopbackServer(Public);
        internet.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        internet.On("/list", "text/plain", Utf8($"h\nもふもふ#パズル,{internet.Url("/icon.png")},x,https://play.example/p\n"));
        var r = Play(internet.Url("/list"), Whole, isLocal: LocalButPublic);
        Assert.Equal(r.icon.LivePath, r.host.stage.iconAd.iconImage.spriteName);
        r.web.Dispose();
        // the tests' own lists come from the loopback and name it, as a maker trying a list on their own machine does
        server.On("/list", "text/plain", Utf8(ListFor("/icon.png")));
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        var local = Play(server.Url("/list"), Whole);
        Assert.Equal(local.icon.LivePath, local.host.stage.iconAd.iconImage.spriteName);
        local.web.Dispose();
    }

    [Theory]
    [InlineData("http://192.168.1.1/setup.cgi?reboot=1", true)]
    [InlineData("http://127.0.0.1:631/admin", true)]
    [InlineData("http://[fe80::1]/", true)]
    [InlineData("http://router.localhost/", true)]
    [InlineData("https://play.example/p", false)]
    public void A_list_from_the_internet_may_not_link_into_the_players_own_network_one_from_there_may(string link, bool local)
    {
        using var internet = new LoopbackServer(Public);
        string list = $"h\nもふもふ#パズル,{internet.Url("/icon.png")},x,{link}\n";
        internet.On("/list", "text/plain", Utf8(list));
        internet.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        var r = Play(internet.Url("/list"), Whole, isLocal: LocalButPublic);
        Assert.Equal(local ? 0 : 1, r.icon.NumOfLine);
        r.host.Tap(r.host.stage.iconAd.button);
        Assert.Equal(new[] { local ? "https://maker.example/" : link }, r.host.opener.urls);
        r.web.Dispose();
        if (!local) return;
        // the same list served from the loopback is the maker's own
        server.On("/list", "text/plain", Utf8(list));
        var mine = Play(server.Url("/list"), Whole);
        Assert.Equal(1, mine.icon.NumOfLine);
        mine.web.Dispose();
    }

    [Fact]
    public void A_picture_still_coming_when_the_icon_moves_on_is_cancelled_and_its_connection_let_go()
    {
        server.On("/stall.png", LoopbackServer.StallAfterHeaders("image/png"));
        server.On("/icon.png", "image/png", Encoded(SKEncodedImageFormat.Png, 16, 16));
        server.On("/list", "text/plain", Utf8($"h\nゆっくり,{server.Url("/stall.png")},x,https://play.example/a\nすぐ,{server.Url("/icon.png")},x,https://play.example/b\n"));
        var random = new Mofurin.Tests.Play.ScriptedRandom();
        var host = new GameHost(settings: Mofurin.Tests.Play.Play.PastTheTutorial(), random: random, start: false);
        var web = new HttpWebFetch(whole: TimeSpan.FromSeconds(30));
        host.scene.services.web = web;
        var icon = host.stage.iconAd.manager;
        icon.textURL = server.Url("/list");
        host.app.Start();
        Mofurin.Tests.Play.Play.ToTheMachine(host);
        random.Next(0);   // the icon's pick, once the list has come
        var clock = Stopwatch.StartNew();
        // the list's own connection counts as open too: wait for the slow picture's request
        while (!(server.requested.Contains("/stall.png") && server.Open == 1) && clock.Elapsed.TotalSeconds < 10) { host.Frames(1); Thread.Sleep(5); }
        Assert.Equal(0, icon.IconNo);   // the first pick is the slow one
        Assert.Equal(1, server.Open);
        // the rotation's step, as its timer calls it
        icon.changeIconAD();
        clock.Restart();
        while ((server.Open > 0 || icon.IsFetching) && clock.Elapsed.TotalSeconds < 10) { host.Frames(1); Thread.Sleep(5); }
        Assert.True(clock.Elapsed.TotalSeconds < 3, "the slow picture's connection was kept " + clock.Elapsed.TotalSeconds + " s");
        host.Frames(1);
        Assert.Equal(1, icon.IconNo);
        Assert.Equal(icon.LivePath, host.stage.iconAd.iconImage.spriteName);
        Assert.Equal("すぐ", host.stage.iconAd.iconText.text);
        Assert.Equal(0, web.Running);
        web.Dispose();
    }

    [Theory]
    [InlineData("https://a.example/x", "http://a.example/x", "a redirect from https to http")]
    [InlineData("http://a.example/x", "https://a.example/x", null)]
    [InlineData("https://a.example/x", "https://b.example/x", null)]
    [InlineData("http://a.example/x", "file:///etc/passwd", "a redirect to file:, not http(s)")]
    [InlineData("https://a.example/x", "javascript:alert(1)", "a redirect to javascript:, not http(s)")]
    public void A_redirect_goes_to_http_or_https_and_never_from_https_down_to_http(string from, string to, string refusal)
        => Assert.Equal(refusal, HttpWebFetch.RedirectRefusal(new Uri(from), new Uri(to)));
}

/// <summary>The whole-answer limit as it ships, on its own so its ten seconds pass beside the other tests.</summary>
public sealed class IconFetchDefaultTimeTests : IDisposable
{
    readonly LoopbackServer server = new LoopbackServer();
    public void Dispose() => server.Dispose();

    [Fact]
    public void A_list_a_byte_a_second_fails_at_the_default_ten_seconds()
    {
        var web = new HttpWebFetch();
        Assert.Equal((TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(10)), (web.connect, web.whole));
        server.On("/slow", LoopbackServer.ByteASecond("text/plain", Encoding.UTF8.GetBytes(new string('x', 100))));
        var clock = Stopwatch.StartNew();
        var fetch = web.GetText(server.Url("/slow"), IconAdBase.ListBytes);
        while (!fetch.isDone && clock.Elapsed.TotalSeconds < 15) Thread.Sleep(20);
        double seconds = clock.Elapsed.TotalSeconds;
        Assert.Equal("no whole answer within 10 s", fetch.error);
        // not before the ten seconds; a busy machine (the whole suite at once) may report it a little after them
        Assert.InRange(seconds, 9.5, 14);
        web.Dispose();
    }
}
