using System;
using System.Collections.Generic;
using System.Threading;
using Mofurin.Engine.Media;

namespace Mofurin.Engine.Platform;

/// <summary>
/// One HTTP GET under way: made on the main thread, finished on another, read on the main thread once <see cref="isDone"/>.
/// Exactly one of <see cref="text"/>, <see cref="picture"/> or <see cref="error"/> is set when it is done.
/// </summary>
public sealed class WebFetch
{
    public readonly string address;
    string _text;
    Picture _picture;
    string _error;
    int _done;

    readonly CancellationTokenSource cancel = new CancellationTokenSource();

    public WebFetch(string address, bool mayReachLocalNetwork = true)
    {
        this.address = address;
        this.mayReachLocalNetwork = mayReachLocalNetwork;
    }

    /// <summary>The fetch may connect to a loopback, private or link-local address (its own and every redirect's).</summary>
    public readonly bool mayReachLocalNetwork;

    /// <summary>The answer came from a loopback, private or link-local address (set before it is done).</summary>
    public bool servedFromLocalNetwork { get; private set; }

    /// <summary>Signalled when the fetch is no longer wanted: the fetcher lets its connection go.</summary>
    public CancellationToken cancelled => cancel.Token;

    /// <summary>The fetch is no longer wanted: it ends as cancelled (unless it has ended), and the fetcher stops.</summary>
    public void Cancel()
    {
        Fail("cancelled: no longer wanted");
        cancel.Cancel();
    }

    /// <summary>Ends the fetch with a text served from the given place; the first ending wins.</summary>
    public bool Succeed(string text, bool fromLocalNetwork)
    {
        lock (gate)
        {
            if (_done == 1) return false;
            servedFromLocalNetwork = fromLocalNetwork;
            return End(text, null, null);
        }
    }

    /// <summary>The answer has come, or the fetch has failed; what it holds no longer changes.</summary>
    public bool isDone => Volatile.Read(ref _done) == 1;
    public bool succeeded => isDone && _error == null;
    public string text => isDone ? _text : null;
    public Picture picture => isDone ? _picture : null;
    /// <summary>Why the fetch failed, in a line for the log; null on success.</summary>
    public string error => isDone ? _error : null;

    /// <summary>Ends the fetch with a text; the first ending wins.</summary>
    public bool Succeed(string text) => End(text, null, null);
    /// <summary>Ends the fetch with a decoded picture; the first ending wins.</summary>
    public bool Succeed(Picture picture) => End(null, picture, null);
    /// <summary>Ends the fetch with the reason it failed; the first ending wins.</summary>
    public bool Fail(string reason) => End(null, null, reason ?? "failed");

    readonly object gate = new object();

    bool End(string text, Picture picture, string reason)
    {
        lock (gate)
        {
            if (_done == 1) return false;
            _text = text; _picture = picture; _error = reason;
            // the fields are written before the flag: a reader that sees the flag sees them
            Volatile.Write(ref _done, 1);
            return true;
        }
    }
}

/// <summary>
/// HTTP GET of a text or a picture, off the main thread. Only http and https addresses are fetched; what does not keep
/// to the caps fails. A fetch never blocks the caller: the answer is read from the returned <see cref="WebFetch"/>.
/// </summary>
public interface IWebFetch
{
    /// <summary>A UTF-8 text of at most <paramref name="maxBytes"/> bytes, served as text or untyped.</summary>
    WebFetch GetText(string address, int maxBytes);

    /// <summary>
    /// A PNG or JPEG picture of at most <paramref name="maxBytes"/> bytes and <paramref name="maxSide"/> pixels a side,
    /// decoded; unless <paramref name="mayReachLocalNetwork"/>, it is refused from a loopback, private or link-local address.
    /// </summary>
    WebFetch GetPicture(string address, int maxBytes, int maxSide, bool mayReachLocalNetwork);
}

/// <summary>A fetcher that answers only when a test tells it to (the headless host's).</summary>
public sealed class ScriptedWebFetch : IWebFetch
{
    /// <summary>Every fetch asked for, in order.</summary>
    public readonly List<WebFetch> requests = new List<WebFetch>();

    public WebFetch GetText(string address, int maxBytes) => Ask(address, true);
    public WebFetch GetPicture(string address, int maxBytes, int maxSide, bool mayReachLocalNetwork) => Ask(address, mayReachLocalNetwork);

    WebFetch Ask(string address, bool mayReachLocalNetwork)
    {
        var f = new WebFetch(address, mayReachLocalNetwork);
        requests.Add(f);
        return f;
    }

    /// <summary>The latest fetch asked for, or null.</summary>
    public WebFetch last => requests.Count == 0 ? null : requests[requests.Count - 1];
}
