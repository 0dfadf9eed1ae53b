using System.IO;
using System.Linq;
using System.Text.Json;
using Xunit;

namespace Mofurin.Tests.Window;

[Collection("window")]
public class MachineWindowTests
{
    static JsonElement[] Capsules(JsonDocument snapshot) => snapshot.RootElement.GetProperty("objects").EnumerateArray()
        .Where(o => o.GetProperty("name").GetString() == "Capsule(Clone)").ToArray();

    static (float x, float y) World(JsonElement o) => (o.GetProperty("world")[0].GetSingle(), o.GetProperty("world")[1].GetSingle());

    [WindowFact]
    public void A_returning_player_finds_the_machine_full_of_coloured_capsules_at_rest_in_the_globe()
    {
        using var game = new WindowedGame(new[] { "--frames", "600" }, prepare: dir =>
        {
            Directory.CreateDirectory(dir);
            File.WriteAllText(Path.Combine(dir, "prefs.json"), "{\"FLAGFIRSTLAUNCH\": 0, \"NUMOFCOIN\": 12, \"TUTORIALSTAGE\": 11}");
        });
        // at rest: two snapshots 50 frames apart with every capsule where it was, from 5 s on (they drop in at 2 s)
        JsonDocument settled = null;
        (float x, float y)[] before = null, after = null;
        for (int from = 150; from <= 500 && after == null; from += 50)
        {
            var first = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= from);
            Assert.True(first != null, game.Stderr);
            using var later = game.WaitForSnapshot(s => s.GetProperty("frame").GetInt32() >= from + 50);
            Assert.True(later != null, game.Stderr);
            var a = Capsules(first).Select(World).OrderBy(p => p.x).ThenBy(p => p.y).ToArray();
            var b = Capsules(later).Select(World).OrderBy(p => p.x).ThenBy(p => p.y).ToArray();
            bool still = a.Length == b.Length && a.Zip(b).All(q => System.MathF.Abs(q.First.x - q.Second.x) <= 0.02f && System.MathF.Abs(q.First.y - q.Second.y) <= 0.02f);
            settled?.Dispose();
            settled = first;
            if (still) { before = a; after = b; }
        }
        Assert.True(after != null, "the capsules never came to rest by frame 550");
        Assert.True(game.WaitForExit() == 0, game.Stderr);

        var capsules = Capsules(settled);
        Assert.Equal(15, capsules.Length);
        var pictures = capsules.Select(c => c.GetProperty("picture").GetString()).ToArray();
        Assert.All(pictures, p => Assert.StartsWith("Stage/capsule", p));
        Assert.True(pictures.Distinct().Count() >= 3, "the capsules show " + string.Join(", ", pictures.Distinct()));
        foreach (var c in capsules)
        {
            var (x, y) = World(c);
            float dx = x, dy = y - 1.9f;
            Assert.True(dx * dx + dy * dy < 2.06f * 2.06f, "a capsule lies outside the globe at " + (x, y));
            Assert.True(y < 2.8f, "a capsule has not come down at " + (x, y));
        }

        // each object's path is its place in the scene: the same as the scene's own for every object named once in it
        var host = new Mofurin.Game.GameHost();
        var paths = new System.Collections.Generic.Dictionary<string, string>();
        var seen = new System.Collections.Generic.HashSet<string>();
        void Walk(Mofurin.Engine.GameObject go)
        {
            if (!seen.Add(go.name)) paths.Remove(go.name); else paths[go.name] = go.Path;
            for (int i = 0; i < go.childCount; i++) Walk(go.GetChild(i));
        }
        foreach (var root in host.scene.Roots) Walk(root);
        int compared = 0;
        foreach (var o in settled.RootElement.GetProperty("objects").EnumerateArray())
        {
            string name = o.GetProperty("name").GetString(), path = o.GetProperty("path").GetString();
            Assert.EndsWith(name, path);
            if (!paths.TryGetValue(name, out var expected) || settled.RootElement.GetProperty("objects").EnumerateArray().Count(x => x.GetProperty("name").GetString() == name) > 1) continue;
            Assert.Equal(expected, path);
            compared++;
        }
        Assert.True(compared >= 10, "only " + compared + " objects could be compared by path");
        settled.Dispose();
    }
}
