using System;
using System.Collections.Generic;
using Mofurin.Desktop.Window;
using Mofurin.Engine.Media;
using Mofurin.Engine.Platform;
using Mofurin.Game;
using Mofurin.Game.Platform;
using Xunit;
using Xunit.Abstractions;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class PictureMemoryWindowTests
{
    readonly ITestOutputHelper output;
    public PictureMemoryWindowTests(ITestOutputHelper output) { this.output = output; }

    // the art as the window has it (nothing kept), remembering each picture's pixels weakly
    sealed class WatchedArt : IResources
    {
        readonly IResources art = GameResources.WithArt(keepPictures: false);
        public readonly List<(string path, WeakReference<byte[]> pixels)> drawn = new List<(string, WeakReference<byte[]>)>();

        public Picture LoadPicture(string path)
        {
            var p = art.LoadPicture(path);
            if (p != null) lock (drawn) drawn.Add((path, new WeakReference<byte[]>(p.rgba)));
            return p;
        }
        public string LoadText(string path) => art.LoadText(path);
        public bool TryGetPictureSize(string path, out float width, out float height) => art.TryGetPictureSize(path, out width, out height);
        public SoundClip LoadSound(string name) => art.LoadSound(name);
        public void DrawPicturesAt(float scale) => art.DrawPicturesAt(scale);
    }

    // The pictures' pixels are needed only until they are on the GPU: a window that kept them would grow with every
    // scene it has shown. A second after the machine is up, none of its uploaded pictures' pixels are still held.
    [WindowFact]
    public void Once_the_stage_is_up_the_window_holds_none_of_the_pixels_it_uploaded()
    {
        if (!IsolatedWindow.Inside(typeof(PictureMemoryWindowTests).FullName + "." + nameof(Once_the_stage_is_up_the_window_holds_none_of_the_pixels_it_uploaded), output)) return;
        LookWindow.Prepare("mofurin-picture-memory-");
        var art = new WatchedArt();
        var services = LookWindow.ServicesFor(Play.VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11));
        services.resources = art;
        var app = new GameApp(services);
        app.Start();
        GameWindowHost window = null;
        var held = new List<string>();
        int uploaded = -1;

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960, frames = 100,
            opened = w => window = w,
            afterFrame = () =>
            {
                if (app.scene.time.frameCount != 90) return;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                uploaded = 0;
                lock (art.drawn)
                    foreach (var (path, pixels) in art.drawn)
                    {
                        if (!window.Renderer.pictures.IsUploaded(path)) continue;
                        uploaded++;
                        if (pixels.TryGetTarget(out _)) held.Add(path);
                    }
            },
        });
        Assert.Equal(0, rc);
        Assert.True(uploaded >= 20, "only " + uploaded + " pictures were uploaded by frame 90");
        Assert.True(held.Count == 0, held.Count + " of " + uploaded + " uploaded pictures are still held: " + string.Join(", ", held));
    }
}
