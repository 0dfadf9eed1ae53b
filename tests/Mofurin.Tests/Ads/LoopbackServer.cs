using System;
using System.Collections.Concurrent;
using System.Collections.Generic;
using System.IO;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Threading;
using System.Threading.Tasks;

namespace Mofurin.Tests.Ads;

/// <summary>
/// The tests' own HTTP server on 127.0.0.1 (a free port): each path answers as its route writes, byte by byte if it
/// likes. Every route ends by itself (a byte a second for at most a minute, 100 MiB at most) or when the client goes.
/// </summary>
public sealed class LoopbackServer : IDisposable
{
    public delegate Task Route(Stream stream, CancellationToken stop);

    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new CancellationTokenSource();
    readonly Dictionary<string, Route> routes = new Dictionary<string, Route>();
    readonly List<TcpClient> clients = new List<TcpClient>();
    /// <summary>The request targets served, path and query, in order.</summary>
    public readonly ConcurrentQueue<string> requested = new ConcurrentQueue<string>();
    long sent;
    int open;

    /// <param name="address">a loopback address to listen on (127.0.0.1 unless given; 127.0.0.2 can stand for a server on the internet)</param>
    public LoopbackServer(IPAddress address = null)
    {
        Address = address ?? IPAddress.Loopback;
        listener = new TcpListener(Address, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = Accept();
    }

    public IPAddress Address { get; }
    public int Port { get; }
    public string Url(string path) => $"http://{Address}:{Port}{path}";
    /// <summary>Body bytes written so far, over every answer.</summary>
    public long Sent => Interlocked.Read(ref sent);
    /// <summary>Connections being served now.</summary>
    public int Open => Volatile.Read(ref open);

    public LoopbackServer On(string path, Route route) { lock (routes) routes[path] = route; return this; }

    public LoopbackServer On(string path, string contentType, byte[] body) => On(path, (s, t) => Answer(s, 200, contentType, body, t));

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            lock (clients) clients.Add(client);
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        Interlocked.Increment(ref open);
        try
        {
            using (client)
            {
                var stream = client.GetStream();
                string target = await ReadHead(stream);
                if (target == null) return;
                requested.Enqueue(target);
                int q = target.IndexOf('?');
                string path = q < 0 ? target : target.Substring(0, q);
                Route route;
                lock (routes) routes.TryGetValue(path, out route);
                if (route == null) await Answer(stream, 404, "text/plain", Encoding.ASCII.GetBytes("none"), stop.Token);
                else await route(new Counting(stream, this), stop.Token);
            }
        }
        catch (IOException) { }
        catch (ObjectDisposedException) { }
        catch (OperationCanceledException) { }
        catch (SocketException) { }
        finally { Interlocked.Decrement(ref open); }
    }

    // the request line's target, once the whole head has come
    static async Task<string> ReadHead(Stream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 8192)
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
            if (head.Length >= 4 && head.ToString(head.Length - 4, 4) == "\r\n\r\n") break;
        }
        var parts = head.ToString().Split(' ');
        return parts.Length >= 2 ? parts[1] : null;
    }

    public static byte[] Head(int status, params string[] headers)
    {
        var b = new StringBuilder($"HTTP/1.1 {status} {(status == 200 ? "OK" : "Other")}\r\nConnection: close\r\n");
        foreach (var h in headers) b.Append(h).Append("\r\n");
        return Encoding.ASCII.GetBytes(b.Append("\r\n").ToString());
    }

    /// <summary>A whole answer with its length; no type header when the type is null.</summary>
    public static async Task Answer(Stream s, int status, string contentType, byte[] body, CancellationToken t)
    {
        var headers = new List<string> { "Content-Length: " + body.Length };
        if (contentType != null) headers.Add("Content-Type: " + contentType);
        await s.WriteAsync(Head(status, headers.ToArray()), t);
        await s.WriteAsync(body, t);
    }

    public static Route Redirect(string location, int status = 302) => async (s, t) =>
        await s.WriteAsync(Head(status, "Location: " + location, "Content-Length: 0"), t);

    /// <summary>Headers saying the length, then the body a byte a second (at most a minute).</summary>
    public static Route ByteASecond(string contentType, byte[] body) => async (s, t) =>
    {
        await s.WriteAsync(Head(200, "Content-Type: " + contentType, "Content-Length: " + body.Length), t);
        for (int i = 0; i < body.Length && i < 60; i++)
        {
            await s.WriteAsync(body.AsMemory(i, 1), t);
            await s.FlushAsync(t);
            await Task.Delay(1000, t);
        }
    };

    /// <summary>Headers, then nothing for a minute or until the client goes.</summary>
    public static Route StallAfterHeaders(string contentType) => async (s, t) =>
    {
        await s.WriteAsync(Head(200, "Content-Type: " + contentType, "Content-Length: 1000"), t);
        await s.FlushAsync(t);
        using var minute = CancellationTokenSource.CreateLinkedTokenSource(t);
        minute.CancelAfter(60_000);
        // a read ends when the client closes the connection
        await s.ReadAsync(new byte[1], minute.Token);
    };

    /// <summary>100 MiB of the given first bytes and zeros, with or without its length, until the client goes.</summary>
    public static Route Huge(string contentType, bool withLength, byte[] first = null) => async (s, t) =>
    {
        const long total = 100L * 1024 * 1024;
        var headers = new List<string> { "Content-Type: " + contentType };
        if (withLength) headers.Add("Content-Length: " + total);
        await s.WriteAsync(Head(200, headers.ToArray()), t);
        var chunk = new byte[64 * 1024];
        if (first != null) Array.Copy(first, chunk, first.Length);
        for (long written = 0; written < total; written += chunk.Length)
        {
            await s.WriteAsync(chunk, t);
            if (written == 0 && first != null) Array.Clear(chunk, 0, first.Length);
        }
    };

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (clients) foreach (var c in clients) c.Dispose();
    }

    // counts what a route writes
    sealed class Counting : Stream
    {
        readonly Stream inner;
        readonly LoopbackServer server;
        public Counting(Stream inner, LoopbackServer server) { this.inner = inner; this.server = server; }
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override Task FlushAsync(CancellationToken t) => inner.FlushAsync(t);
        public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken t = default) => inner.ReadAsync(buffer, t);
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) { inner.Write(buffer, offset, count); Interlocked.Add(ref server.sent, count); }
        public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken t = default)
        {
            await inner.WriteAsync(buffer, t);
            Interlocked.Add(ref server.sent, buffer.Length);
        }
    }
}
