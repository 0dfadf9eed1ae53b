using System;
using System.IO;
using System.Net;
using System.Net.Http;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading;
using System.Threading.Tasks;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using SkiaSharp;

namespace Mofurin.Desktop.Platform;

/// <summary>
/// HTTP GET with HttpClient, on the thread pool: http and https only, for the address and every redirect (at most
/// three, never from https to http); a time-out to connect and one for the whole answer; a cap on the bytes, checked
/// on the announced length and again while reading. A text is UTF-8 served as text or untyped; a picture is a PNG or
/// JPEG by its own bytes, its size read from its header before Skia decodes it. Each fetch connects through its own
/// handler, which resolves the name itself and knows the address it reached: a fetch that may not reach the player's
/// own network is refused a loopback, private or link-local address, and a text says whether it came from one.
/// Cancelling a fetch lets its connection go; disposing cancels every fetch under way.
/// </summary>
public sealed class HttpWebFetch : IWebFetch, IDisposable
{
    public static readonly TimeSpan DefaultConnect = TimeSpan.FromSeconds(5), DefaultWhole = TimeSpan.FromSeconds(10);
    public const int MaxRedirects = 3;
    /// <summary>A fetched picture is kept at most this many pixels a side: an icon is drawn about an inch wide.</summary>
    public const int KeptSide = 256;

    readonly CancellationTokenSource quit = new CancellationTokenSource();
    int running;

    public readonly TimeSpan connect, whole;

    /// <summary>Which addresses count as the player's own network (a test may let a loopback address stand for the internet).</summary>
    public Func<IPAddress, bool> isLocal = NetworkRules.IsLocalAddress;

    public HttpWebFetch(TimeSpan? connect = null, TimeSpan? whole = null)
    {
        this.connect = connect ?? DefaultConnect;
        this.whole = whole ?? DefaultWhole;
    }

    /// <summary>Where one fetch's connections went: the address each host and port was reached at.</summary>
    sealed class Reached
    {
        public readonly System.Collections.Concurrent.ConcurrentDictionary<string, IPAddress> at = new System.Collections.Concurrent.ConcurrentDictionary<string, IPAddress>();
        public static string Key(string host, int port) => host.ToLowerInvariant() + ":" + port;
    }

    // one client a fetch (a fetch every 20 s or so): its connections are its own, so what it reached is known for certain
    HttpClient MakeClient(bool mayReachLocal, Reached reached)
    {
        var handler = new SocketsHttpHandler
        {
            // redirects are followed here, one checked hop at a time
            AllowAutoRedirect = false,
            ConnectTimeout = connect,
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            UseProxy = false,
            MaxResponseHeadersLength = 16,  // KiB
            ConnectCallback = (context, token) => Connect(context.DnsEndPoint, mayReachLocal, reached, token),
        };
        // the whole-answer time-out is each fetch's own, so the client's is off
        var made = new HttpClient(handler) { Timeout = Timeout.InfiniteTimeSpan };
        made.DefaultRequestHeaders.UserAgent.ParseAdd("mofurin-gacha/1.0");
        return made;
    }

    // the name resolved here, the player's own network left out unless allowed, and the first address that answers kept
    async ValueTask<Stream> Connect(DnsEndPoint to, bool mayReachLocal, Reached reached, CancellationToken token)
    {
        var addresses = IPAddress.TryParse(to.Host.Trim('[', ']'), out var literal) ? new[] { literal } : await Dns.GetHostAddressesAsync(to.Host, token);
        SocketException last = null;
        bool refusedAny = false;
        foreach (var ip in addresses)
        {
            if (!mayReachLocal && isLocal(ip)) { refusedAny = true; continue; }
            var socket = new Socket(ip.AddressFamily, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
            try
            {
                await socket.ConnectAsync(new IPEndPoint(ip, to.Port), token);
                reached.at[Reached.Key(to.Host, to.Port)] = ip;
                return new NetworkStream(socket, ownsSocket: true);
            }
            catch (SocketException e) { socket.Dispose(); last = e; }
            catch { socket.Dispose(); throw; }
        }
        if (refusedAny && last == null) throw new Refused(to.Host + " is a loopback, private or link-local address, which a list from the internet may not name");
        throw last ?? new SocketException((int)SocketError.HostNotFound);
    }

    /// <summary>Fetches under way now.</summary>
    public int Running => Volatile.Read(ref running);

    public WebFetch GetText(string address, int maxBytes) => Start(new WebFetch(address), false, maxBytes, 0);

    public WebFetch GetPicture(string address, int maxBytes, int maxSide, bool mayReachLocalNetwork)
        => Start(new WebFetch(address, mayReachLocalNetwork), true, maxBytes, maxSide);

    WebFetch Start(WebFetch fetch, bool picture, int maxBytes, int maxSide)
    {
        string address = fetch.address;
        if (!IsWeb(address, out var uri)) { fetch.Fail("not an http(s) address: " + Shown(address)); return fetch; }
        if (quit.IsCancellationRequested) { fetch.Fail("cancelled: the game is quitting"); return fetch; }
        Interlocked.Increment(ref running);
        _ = Task.Run(() => Run(fetch, uri, picture, maxBytes, maxSide));
        return fetch;
    }

    async Task Run(WebFetch fetch, Uri uri, bool picture, int maxBytes, int maxSide)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(quit.Token, fetch.cancelled);
        deadline.CancelAfter(whole);
        var reached = new Reached();
        using var client = MakeClient(fetch.mayReachLocalNetwork, reached);
        try
        {
            var body = await Download(client, uri, picture, maxBytes, deadline.Token);
            if (picture) fetch.Succeed(Decode(body.bytes, body.length, maxSide));
            else fetch.Succeed(Utf8(body.bytes, body.length), reached.at.TryGetValue(Reached.Key(body.from.IdnHost, body.from.Port), out var ip) && isLocal(ip));
        }
        catch (Refused e) { fetch.Fail(e.Message); }
        catch (OperationCanceledException)
        {
            fetch.Fail(quit.IsCancellationRequested ? "cancelled: the game is quitting"
                : fetch.cancelled.IsCancellationRequested ? "cancelled: no longer wanted"
                : deadline.IsCancellationRequested ? "no whole answer within " + whole.TotalSeconds + " s"
                : "no connection within " + connect.TotalSeconds + " s");
        }
        // a refusal made while connecting comes wrapped
        catch (HttpRequestException e) when (e.InnerException is Refused r) { fetch.Fail(r.Message); }
        catch (HttpRequestException e) { fetch.Fail("cannot be reached: " + e.Message); }
        catch (IOException e) { fetch.Fail("the answer broke off: " + e.Message); }
        // whatever else goes wrong on this thread becomes the fetch's failure, never an unseen exception
        catch (Exception e) { fetch.Fail(e.GetType().Name + ": " + e.Message); }
        finally { Interlocked.Decrement(ref running); }
    }

    struct Body { public byte[] bytes; public int length; public Uri from; }

    async Task<Body> Download(HttpClient client, Uri uri, bool picture, int maxBytes, CancellationToken token)
    {
        var at = uri;
        for (int hop = 0; ; hop++)
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, at);
            using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token);
            int code = (int)response.StatusCode;
            if (code == 301 || code == 302 || code == 303 || code == 307 || code == 308)
            {
                if (hop == MaxRedirects) throw new Refused("more than " + MaxRedirects + " redirects");
                var location = response.Headers.Location ?? throw new Refused("a redirect (" + code + ") that names no address");
                var next = location.IsAbsoluteUri ? location : new Uri(at, location);
                if (RedirectRefusal(at, next) is string refusal) throw new Refused(refusal);
                at = next;
                continue;
            }
            if (code < 200 || code > 299 || code == 204 || code == 206) throw new Refused("the server answered " + code);
            var headers = response.Content.Headers;
            if (!picture) CheckTextType(headers.ContentType?.MediaType, headers.ContentType?.CharSet);
            long? announced = headers.ContentLength;
            if (announced > maxBytes) throw new Refused(announced + " bytes announced, more than " + maxBytes);
            using var stream = await response.Content.ReadAsStreamAsync(token);
            var body = await ReadCapped(stream, maxBytes, (int)(announced ?? 16 * 1024), token);
            body.from = at;
            return body;
        }
    }

    /// <summary>Why a redirect from one address to the next is not followed, or null when it is.</summary>
    public static string RedirectRefusal(Uri from, Uri to)
    {
        if (to.Scheme != Uri.UriSchemeHttp && to.Scheme != Uri.UriSchemeHttps) return "a redirect to " + to.Scheme + ":, not http(s)";
        if (from.Scheme == Uri.UriSchemeHttps && to.Scheme == Uri.UriSchemeHttp) return "a redirect from https to http";
        return null;
    }

    static async Task<Body> ReadCapped(Stream stream, int maxBytes, int expected, CancellationToken token)
    {
        // one byte past the cap tells an answer that is too long from one that fits exactly
        var bytes = new byte[Math.Min(Math.Max(expected, 1024), maxBytes) + 1];
        int length = 0;
        while (true)
        {
            if (length == bytes.Length)
            {
                if (length > maxBytes) throw new Refused("more than " + maxBytes + " bytes");
                Array.Resize(ref bytes, Math.Min(bytes.Length * 2, maxBytes + 1));
            }
            int n = await stream.ReadAsync(bytes.AsMemory(length, bytes.Length - length), token);
            if (n == 0) break;
            length += n;
        }
        if (length > maxBytes) throw new Refused("more than " + maxBytes + " bytes");
        return new Body { bytes = bytes, length = length };
    }

    /// <summary>A list is text or untyped, and UTF-8 when it names a character set.</summary>
    public static void CheckTextType(string mediaType, string charset)
    {
        if (mediaType != null && !mediaType.StartsWith("text/", StringComparison.OrdinalIgnoreCase))
            throw new Refused("served as " + mediaType + ", not as text");
        if (charset != null && !charset.Trim('"').Equals("utf-8", StringComparison.OrdinalIgnoreCase) && !charset.Trim('"').Equals("utf8", StringComparison.OrdinalIgnoreCase)
            && !charset.Trim('"').Equals("us-ascii", StringComparison.OrdinalIgnoreCase))
            throw new Refused("in the character set " + charset + ", not UTF-8");
    }

    static readonly UTF8Encoding strictUtf8 = new UTF8Encoding(false, true);

    public static string Utf8(byte[] bytes, int length)
    {
        int start = length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        try { return strictUtf8.GetString(bytes, start, length - start); }
        catch (DecoderFallbackException) { throw new Refused("not UTF-8 text"); }
    }

    /// <summary>A PNG or JPEG told by its bytes and measured by its header, then decoded and kept at most <see cref="KeptSide"/> a side.</summary>
    public static Picture Decode(byte[] bytes, int length, int maxSide)
    {
        if (!PictureHeader.TryRead(bytes, length, out string kind, out int w, out int h))
            throw new Refused("not a PNG or JPEG picture by its bytes");
        if (w < 1 || h < 1 || w > maxSide || h > maxSide) throw new Refused($"a {kind} of {w} x {h} pixels, more than {maxSide} a side");
        using var data = SKData.CreateCopy(bytes.AsSpan(0, length));
        using var codec = SKCodec.Create(data) ?? throw new Refused("the " + kind + " cannot be read");
        var info = codec.Info;
        // the decoder's own reading of the size must agree with the header's
        if (info.Width != w || info.Height != h) throw new Refused($"the {kind}'s header says {w} x {h} but it decodes as {info.Width} x {info.Height}");
        var full = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(full);
        var result = codec.GetPixels(full, bitmap.GetPixels());
        if (result != SKCodecResult.Success) throw new Refused("the " + kind + " does not decode whole (" + result + ")");
        int side = Math.Max(w, h);
        SKBitmap kept = bitmap;
        SKBitmap scaled = null;
        if (side > KeptSide)
        {
            int kw = Math.Max(1, (int)Math.Round(w * (double)KeptSide / side)), kh = Math.Max(1, (int)Math.Round(h * (double)KeptSide / side));
            scaled = bitmap.Resize(new SKImageInfo(kw, kh, SKColorType.Rgba8888, SKAlphaType.Premul), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear))
                     ?? throw new Refused("the picture cannot be scaled down");
            kept = scaled;
        }
        try
        {
            var rgba = new byte[kept.Width * kept.Height * 4];
            Marshal.Copy(kept.GetPixels(), rgba, 0, rgba.Length);
            return new Picture(kept.Width, kept.Height, rgba) { pixelsPerUnit = Math.Max(kept.Width, kept.Height) };
        }
        finally { scaled?.Dispose(); }
    }

    public static bool IsWeb(string address, out Uri uri)
    {
        uri = null;
        return OpenerRules.IsWebAddress(address) && Uri.TryCreate(address, UriKind.Absolute, out uri);
    }

    static string Shown(string text) => text == null ? "(nothing)" : "\"" + (text.Length > 120 ? text.Substring(0, 120) + "…" : text) + "\"";

    public void Dispose()
    {
        quit.Cancel();
    }

    /// <summary>An answer that breaks a rule: the fetch fails with this message.</summary>
    public sealed class Refused : Exception
    {
        public Refused(string message) : base(message) { }
    }
}

/// <summary>What a picture is and how big, from its first bytes, before anything decodes it.</summary>
public static class PictureHeader
{
    static readonly byte[] png = { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A };

    public static bool TryRead(byte[] b, int length, out string kind, out int width, out int height)
    {
        kind = null; width = height = 0;
        if (length >= 24 && b.AsSpan(0, 8).SequenceEqual(png))
        {
            // the first chunk is IHDR: its width and height, big-endian
            if (b[12] != 'I' || b[13] != 'H' || b[14] != 'D' || b[15] != 'R') return false;
            long w = Be32(b, 16), h = Be32(b, 20);
            kind = "PNG";
            width = (int)Math.Min(w, int.MaxValue); height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        if (length >= 4 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            int i = 2;
            while (i + 3 < length)
            {
                if (b[i] != 0xFF) return false;
                int marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; }  // fill bytes
                if (marker == 0x01 || (marker >= 0xD0 && marker <= 0xD7)) { i += 2; continue; }  // no length
                if (marker == 0xD9 || marker == 0xDA) return false;  // image data or its end before any frame header
                int segment = (b[i + 2] << 8) | b[i + 3];
                if (segment < 2) return false;
                bool frame = marker >= 0xC0 && marker <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (frame)
                {
                    if (i + 8 >= length) return false;
                    kind = "JPEG";
                    height = (b[i + 5] << 8) | b[i + 6];
                    width = (b[i + 7] << 8) | b[i + 8];
                    return true;
                }
                i += 2 + segment;
            }
        }
        return false;
    }

    static long Be32(byte[] b, int at) => ((long)b[at] << 24) | ((long)b[at + 1] << 16) | ((long)b[at + 2] << 8) | b[at + 3];
}
