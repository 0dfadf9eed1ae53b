using System.Collections.Generic;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;

namespace Mofurin.Game.Scenery;

/// <summary>The last lines of a debug log, drawn on the screen on request.</summary>
public static class NyDebug
{
    public static Queue<string> logQueue;
    public static uint iNumLog = 20;
    /// <summary>The developer log that console lines also go to.</summary>
    public static ILog developerLog;

    public static void Init()
    {
        logQueue = new Queue<string>();
        iNumLog = 20;
    }

    public static void PushLog(string str, bool console)
    {
        if (logQueue == null) return;
        if (logQueue.Count >= iNumLog) logQueue.Dequeue();
        logQueue.Enqueue(str);
        if (console) developerLog?.Log(str);
    }

    /// <summary>Draws the kept lines: the newest at <paramref name="rect"/>, older ones stacked below it.</summary>
    public static void RenderLog(Rect rect, Color color)
    {
        var gui = Gui.current;
        if (logQueue == null || gui == null) return;
        var line = rect;
        line.y += rect.height * (logQueue.Count - 1);
        Color remembered = gui.color;
        gui.color = color;
        foreach (string s in logQueue)
        {
            gui.Label(line, s);
            line.y -= rect.height;
        }
        gui.color = remembered;
    }
}
