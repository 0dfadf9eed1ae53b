using System;
using System.Threading;
using System.Threading.Tasks;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Platform;

namespace Mofurin.Desktop.Capture;

/// <summary>
/// The share's screen capture in the window: the frame's pixels are read as it is presented, on the window's thread;
/// the PNG is encoded and written on a worker, so a large window's encoding never holds a frame back.
/// </summary>
public sealed class WindowCapture : IScreenCapture
{
    readonly ILog log;
    GameWindowHost window;
    int state = (int)CaptureState.None;
    // a later request supersedes an earlier one still encoding: only the latest reports
    int latest;

    public WindowCapture(ILog log) { this.log = log; }

    /// <summary>The window whose frames are captured, once it is open.</summary>
    public void Attach(GameWindowHost host) => window = host;

    public CaptureState State => (CaptureState)Volatile.Read(ref state);

    public void Request(string path)
    {
        int id = Interlocked.Increment(ref latest);
        if (window == null)
        {
            log.Log("no screenshot: the window is not open yet");
            Volatile.Write(ref state, (int)CaptureState.Failed);
            return;
        }
        Volatile.Write(ref state, (int)CaptureState.Pending);
        window.RequestFramePixels((pixels, w, h) => Task.Run(() => Write(id, pixels, w, h, path)));
    }

    void Write(int id, byte[] pixels, int w, int h, string path)
    {
        CaptureState outcome;
        try
        {
            ScreenCapture.WritePng(pixels, w, h, path);
            outcome = CaptureState.Written;
        }
        catch (Exception e) when (e is System.IO.IOException || e is UnauthorizedAccessException || e is ArgumentException || e is NotSupportedException)
        {
            log.Log("cannot save the screenshot " + path + ": " + e.Message);
            outcome = CaptureState.Failed;
        }
        if (Volatile.Read(ref latest) == id) Volatile.Write(ref state, (int)outcome);
    }
}
