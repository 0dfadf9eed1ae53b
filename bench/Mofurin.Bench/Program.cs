using System;
using System.Collections.Generic;

namespace Mofurin.Bench;

/// <summary>Benchmark programs, one per name: `dotnet run -c Release --project bench/Mofurin.Bench -- NAME`.</summary>
public static class Program
{
    static readonly Dictionary<string, Func<string[], int>> benches = new Dictionary<string, Func<string[], int>>
    {
        ["idle"] = IdleBench.Run,
        ["startup"] = StartupBench.Run,
        ["frames"] = FrameBench.Run,
        ["idle-cpu"] = IdleCpuBench.Run,
        ["tour"] = SceneTour.Run,
        ["pacing"] = PacingReport.Run,
        ["physics"] = PhysicsBench.Run,
        ["opening"] = OpeningBench.Run,
        ["prologue"] = PrologueBench.Run,
        ["physics-game"] = PhysicsBench.RunGame,
        ["play"] = PlayBench.Run,
        ["art"] = ArtBench.Run,
        ["pointer"] = PointerBench.Run,
        ["book"] = BookBench.Run,
        ["background"] = BackgroundBench.Run,
        ["fever"] = RewardBench.Fever,
        ["video"] = RewardBench.Video,
        ["icon"] = IconBench.Run,
        ["reminders"] = ReminderBench.Run,
        ["ads"] = AdsBench.Run,
    };

    public static int Main(string[] args)
    {
        if (args.Length == 0 || !benches.TryGetValue(args[0], out var run))
        {
            Console.WriteLine("usage: Mofurin.Bench <" + string.Join("|", benches.Keys) + "> [options]");
            return args.Length == 0 ? 0 : 2;
        }
        return run(args[1..]);
    }
}
