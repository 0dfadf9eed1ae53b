using System;
using System.Collections.Generic;
using System.IO;
using System.Linq;
using System.Text.Json;
using System.Threading;
using Xunit;
using Xunit.Abstractions;
using static Mofurin.Tests.Window.MousePlayer;

namespace Mofurin.Tests.Window;

/// <summary>What the player hears, recorded through OpenAL Soft's wave driver while the real mouse plays.</summary>
[Collection("window")]
public class MixWindowTests
{
    readonly ITestOutputHelper output;
    public MixWindowTests(ITestOutputHelper output) { this.output = output; }

    const string Played = "\"FLAGFIRSTLAUNCH\": 0, \"TUTORIALSTAGE\": 11, \"FLAGFIRSTBONUS\": 0";

    /// <summary>The sounds the device started, as the snapshot lists them: clip, music or not, seconds into the recording.</summary>
    static (string clip, bool music, double at)[] Sounds(JsonElement s)
        => s.GetProperty("sounds").EnumerateArray()
            .Select(o => (o.GetProperty("clip").GetString(), o.GetProperty("music").GetBoolean(), o.GetProperty("at").GetDouble())).ToArray();

    [WindowFact("xdotool", "kill")]
    public void Through_a_fill_a_lever_turn_and_fever_the_mix_never_clips_and_the_effects_stay_near_the_music()
    {
        string conf = Path.Combine(Path.GetTempPath(), "mofurin-alsoft-" + Guid.NewGuid().ToString("N") + ".conf");
        string wav = conf + ".wav";
        File.WriteAllText(conf, "[general]\ndrivers = wave\n[wave]\nfile = " + wav + "\n");
        try
        {
            double quietFrom, quietTo;
            using (var game = new WindowedGame(new[] { "--frames", "3600" }, new Dictionary<string, string> { ["ALSOFT_CONF"] = conf }, dir =>
                   {
                       Directory.CreateDirectory(dir);
                       // five capsules fall in after the opening; one is played; fever brings the machine to fifteen
                       File.WriteAllText(Path.Combine(dir, "prefs.json"), "{" + Played + ", \"NUMOFCOIN\": 10, \"NUMOFCAPSULE\": 5}");
                   }))
            using (var p = new MousePlayer(game, output))
            {
                p.Open();
                p.Step("the machine filled after the opening");
                var filled = p.Await("the machine scene with five capsules", s => Scene(s) == "CRANE" && All(s, "Capsule(Clone)").Count() == 5 && !Has(s, "itemWindowBackBlocker"), 20);
                // the capsules come to rest, then the music plays alone for a while: the stretch it is measured over
                p.AwaitFrames(150, "five seconds of the filled machine", filled);

                var play = MousePlayTests.PlayOnce(p, 1, 10, 960);
                var sounds = Sounds(play.lever);
                int slot = Array.FindLastIndex(sounds, s => s.clip == "gachaCoinSE");
                if (slot < 1) p.Fail("the slot's sound is not among the sounds started: " + string.Join(", ", sounds.Select(s => s.clip)));
                var before = sounds.Take(slot).Where(s => !s.music).ToArray();
                // an effect's tail rings on for under a second
                quietFrom = before.Length == 0 ? sounds[slot].at - 3 : before[^1].at + 1.0;
                quietTo = sounds[slot].at - 0.05;
                p.Log($"music alone from {quietFrom:F2} s to {quietTo:F2} s of the recording");
                if (quietTo - quietFrom < 1.5) p.Fail("no stretch of music alone before the slot: the last effect before it started at " + (before.Length == 0 ? "none" : before[^1].clip + " " + before[^1].at));

                p.Step("the fever button");
                var offered = p.Await("the fever button answering", s => Enabled(s, "feverButton"), 10);
                p.Click(Find(offered, "feverButton").Value);
                p.Await("the video over the stage, its close control answering", s => Has(s, "AdVideo") && Enabled(s, "AdVideoClose"), 5);
                var paid = p.Await("the countdown's end", s => Text(s, "AdVideoCountdown") == Game.Ads.HouseRewardedVideo.DoneText, 12);
                p.Click(Find(paid, "AdVideoClose").Value);
                p.Step("fever mode");
                var full = p.Await("the machine full", s => All(s, "Capsule(Clone)").Count() == 15, 8);
                // the last capsules land and the fireworks end
                p.AwaitFrames(120, "four seconds of fever", full);
                MousePlayTests.QuitByInterrupt(p, game);
            }

            var recording = WaveFile.Read(wav);
            double music = recording.RmsDb(quietFrom, quietTo - quietFrom);
            var loudest = recording.LoudestStretch(0.4);
            int clipped = recording.Clipped();
            double peak = recording.PeakDb();
            output.WriteLine($"{recording.Seconds:F1} s recorded: {clipped} samples clipped, peak {peak:F1} dBFS; music alone {music:F1} dBFS RMS; "
                             + $"the loudest 0.4 s (from {loudest.at:F2} s) {loudest.db:F1} dBFS RMS, {loudest.db - music:F1} dB over the music");
            for (double t = 0; t + 1 <= recording.Seconds; t += 1)
                output.WriteLine($"  {t,6:F1} s  {recording.RmsDb(t, 1),6:F1} dBFS RMS, peak {recording.PeakDb(t, 1),6:F1} dBFS");

            Assert.Equal(0, clipped);
            Assert.True(peak <= -1.0, $"the mix peaks at {peak:F1} dBFS, over -1 dBFS");
            Assert.True(music > -40, $"the music alone is at {music:F1} dBFS RMS: too quiet to hear under the effects");
            Assert.True(loudest.db - music <= 10, $"the loudest moment is {loudest.db - music:F1} dB over the music (more than 10 dB)");
        }
        finally
        {
            File.Delete(conf);
            File.Delete(wav);
        }
    }
}
