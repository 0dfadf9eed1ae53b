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
        // what was up by frame 80 is checked ten frames later: a picture uploaded in the frame of the check may still
        // be on its way, which a busy machine makes likelier
        var upBy80 = new List<(string path, WeakReference<byte[]> pixels)>();

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960, frames = 100,
            opened = w => window = w,
            afterFrame = () =>
            {
                if (app.scene.time.frameCount == 80)
                    lock (art.drawn)
                        foreach (var (path, pixels) in art.drawn)
                            if (window.Renderer.pictures.IsUploaded(path)) upBy80.Add((path, pixels));
                if (app.scene.time.frameCount != 90) return;
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                uploaded = upBy80.Count;
                foreach (var (path, pixels) in upBy80)
                    if (pixels.TryGetTarget(out _)) held.Add(path);
            },
        });
        Assert.Equal(0, rc);
        Assert.True(uploaded >= 20, "only " + uploaded + " pictures were uploaded by frame 80");
        Assert.True(held.Count == 0, held.Count + " of " + uploaded + " uploaded pictures are still held: " + string.Join(", ", held));
    }

    // A picture with nothing to see (faded out, or not faded in yet) is neither drawn nor uploaded; once it shows, it is.
    [WindowFact]
    public void A_wholly_transparent_picture_is_uploaded_only_once_it_shows()
    {
        if (!IsolatedWindow.Inside(typeof(PictureMemoryWindowTests).FullName + "." + nameof(A_wholly_transparent_picture_is_uploaded_only_once_it_shows), output)) return;
        LookWindow.Prepare("mofurin-picture-memory-");
        var app = new GameApp(LookWindow.ServicesFor(Play.VideoPlay.PlayedSave(coins: 1, capsules: 3, opened: 11)));
        app.Start();
        GameWindowHost window = null;
        Mofurin.Engine.Rendering.SpriteRenderer probe = null;
        const string Picture = "Comic/comic003";
        bool? whileClear = null, onceShown = null;

        int rc = WindowHost.Run(app, new WindowOptions
        {
            width = 540, height = 960, frames = 60,
            opened = w => window = w,
            afterFrame = () =>
            {
                switch (app.scene.time.frameCount)
                {
                    case 30:
                        probe = app.scene.CreateObject("probe").AddComponent<Mofurin.Engine.Rendering.SpriteRenderer>();
                        probe.sprite = Picture;
                        probe.color = new Mofurin.Engine.Color(1f, 1f, 1f, 0f);
                        break;
                    case 40:
                        whileClear = window.Renderer.pictures.IsUploaded(Picture);
                        probe.color = new Mofurin.Engine.Color(1f, 1f, 1f, 0.5f);
                        break;
                    case 43:
                        onceShown = window.Renderer.pictures.IsUploaded(Picture);
                        break;
                }
            },
        });
        Assert.Equal(0, rc);
        Assert.False(whileClear, "the picture was uploaded while nothing of it could be seen");
        Assert.True(onceShown, "the picture was not uploaded once it showed");
    }
}
