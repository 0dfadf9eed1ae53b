using System;
using System.Collections.Generic;
using System.IO;
using Mofurin.Engine.Platform;
using SkiaSharp;

namespace Mofurin.Game.Platform;

/// <summary>
/// The screen capture of the headless host: nothing is drawn, so a requested frame is written, when the host ends
/// the frame, as a small picture of one colour; it can be told to fail. Each capture can be looked at as it is made.
/// </summary>
public sealed class HeadlessCapture : IScreenCapture
{
    public int width = 54, height = 96;
    public SKColor colour = new SKColor(0xff, 0xb7, 0xc9);
    /// <summary>Every capture fails (a full disk, a folder that cannot be written).</summary>
    public bool fail;
    /// <summary>Called as each frame is captured, to read what that frame showed.</summary>
    public Action<string> looking;
    public readonly List<string> written = new List<string>();
    public int requests;

    string pending;
    CaptureState state;

    public CaptureState State => state;

    public void Request(string path)
    {
        requests++;
        pending = path;
        state = CaptureState.Pending;
    }

    /// <summary>The frame has been "drawn": a pending capture is written now, or fails.</summary>
    public void FrameDrawn()
    {
        if (pending == null) return;
        string path = pending;
        pending = null;
        looking?.Invoke(path);
        if (fail) { state = CaptureState.Failed; return; }
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Opaque);
        using (var bitmap = new SKBitmap(info))
        {
            bitmap.Erase(colour);
            using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
            Directory.CreateDirectory(Path.GetDirectoryName(path));
            using var file = File.Create(path);
            data.SaveTo(file);
        }
        written.Add(path);
        state = CaptureState.Written;
    }
}
