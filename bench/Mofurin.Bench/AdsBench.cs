using System;
using System.Diagnostics;
using Mofurin.Game;
using Mofurin.Game.Stage;

namespace Mofurin.Bench;

/// <summary>The idle machine scene with the house banner and the bottom rectangle on the screen: frames per second and bytes per frame.</summary>
public static class AdsBench
{
    public static int Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 20_000;
        var settings = new Mofurin.Engine.Platform.MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);
        settings.SetInt("TUTORIALSTAGE", 11);
        var host = new GameHost(seed: 7, settings: settings);
        for (int i = 0; i < 900 && host.stage.director.scene != MainCameraScript.SCENE_NAME.CRANE; i++) host.Frames(1);
        var d = host.stage.director;
        d.isRectshow = true;
        d.showRectAD();
        host.Frames(300);  // both filled and on the screen, warmed up
        if (!host.ads.adBanner.activeInHierarchy || !host.ads.adRect.activeInHierarchy)
        {
            Console.WriteLine("the banner and the rectangle are not both on the screen");
            return 1;
        }

        return IdleBench.Steady(host, frames, "idle with banner and rectangle");
    }
}
