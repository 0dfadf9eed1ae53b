using System.Linq;
using System.Text.Json;
using Xunit;

namespace Mofurin.Tests.Window;

/// <summary>The layout's rules over small snapshots: each fault found, and what a window over the stage excuses.</summary>
public class LayoutRulesTests
{
    // a 540 x 960 stage holding the given objects
    static JsonElement Snapshot(params string[] objects)
        => JsonDocument.Parse("{\"stage\":[0,0,540,960],\"objects\":[" + string.Join(",", objects) + "]}").RootElement.Clone();

    static string Button(string path, float x, float y, float w, float h, bool enabled = true, int depth = 0)
        => $"{{\"name\":\"{path.Split('/').Last()}\",\"path\":\"{path}\",\"screen\":[{x},{y},{w},{h}],\"picture\":\"UI/btn_x\",\"enabled\":{(enabled ? "true" : "false")},\"ui\":true,\"order\":[3100,0,{depth}]}}";

    static string Picture(string path, string picture, float x, float y, float w, float h, int depth = 0, bool blocks = false, float alpha = 1f)
        => $"{{\"name\":\"{path.Split('/').Last()}\",\"path\":\"{path}\",\"screen\":[{x},{y},{w},{h}],\"picture\":\"{picture}\",\"ui\":true,\"order\":[3100,0,{depth}]"
           + (blocks ? ",\"blocks\":true" : "") + (alpha < 1f ? $",\"alpha\":{alpha}" : "") + "}";

    static string Text(string path, string text, float x, float y, float w, float h, int depth = 5)
        => $"{{\"name\":\"{path.Split('/').Last()}\",\"path\":\"{path}\",\"screen\":[{x},{y},{w},{h}],\"text\":{JsonSerializer.Serialize(text)},\"ui\":true,\"order\":[3100,0,{depth}]}}";

    [Theory]
    // two buttons on each other
    [InlineData("overlaps", 1, "TwoButtons")]
    // a button half off the stage's left edge
    [InlineData("is cut by the stage's edge", 1, "Cut")]
    // a count wider than its plate
    [InlineData("leaves its plate", 1, "Wide")]
    // the bottom ad over a button that can be pressed
    [InlineData("lie on each other", 1, "AdOverLive")]
    // the ad over a greyed button: backdrop
    [InlineData("lie on each other", 0, "AdOverGrey")]
    // a window's blocker keeps the stage's buttons beneath it out of reach: they may lie under its own
    [InlineData("overlaps", 0, "UnderBlocker")]
    // the text's blank lines below it take no room: its letters stay on the plate
    [InlineData("leaves its plate", 0, "BlankLines")]
    // a button laid over a counter hides it
    [InlineData("lies over", 1, "OverText")]
    // the banner takes the presses on it, but it is no window: a button half under it is a fault (a wide window)
    [InlineData("lie on each other", 1, "BannerOverButton")]
    public void Each_rule_finds_its_fault_and_a_window_over_the_stage_excuses_what_it_covers(string fault, int count, string @case)
    {
        var snapshot = @case switch
        {
            "TwoButtons" => Snapshot(Button("UI/A", 10, 10, 100, 100), Button("UI/B", 80, 80, 100, 100)),
            "Cut" => Snapshot(Button("UI/Cut", -20, 100, 100, 100)),
            "Wide" => Snapshot(Picture("UI/score/plate", "UI/counterPanel", 100, 100, 140, 56), Text("UI/score/count", "12345", 90, 100, 160, 56)),
            "AdOverLive" => Snapshot(Picture("UI/RectView/AdRect", "Ads/rect", 40, 600, 460, 360, depth: 9), Button("UI/bookButton", 20, 780, 100, 100)),
            "AdOverGrey" => Snapshot(Picture("UI/RectView/AdRect", "Ads/rect", 40, 600, 460, 360, depth: 9), Button("UI/bookButton", 20, 780, 100, 100, enabled: false)),
            "UnderBlocker" => Snapshot(Button("UI/bookButton", 20, 780, 100, 100), Picture("UI/Panel", "UI/sheet", 0, 0, 540, 960, depth: 50, blocks: true, alpha: 0.5f),
                                       Button("UI/Panel/Close", 30, 790, 100, 100, depth: 51)),
            "BlankLines" => Snapshot(Picture("UI/score/plate", "UI/counterPanel", 100, 100, 300, 60), Text("UI/score/hint", "ひとこと\n\n\n", 110, 100, 280, 240)),
"BannerOverButton" => Snapshot(Button("UI/bookButton", 20, 880, 100, 100),
                                           Picture("UI/BannerView/AdBanner", "Ads/banner", 10, 910, 520, 50, depth: 9, blocks: true)),
            "OverText" => Snapshot(Text("UI/score/count", "21", 400, 100, 60, 50), Button("UI/ReviewButton", 420, 120, 110, 46)),
            _ => throw new System.ArgumentException(@case),
        };
        var faults = LayoutRules.Faults(snapshot);
        Assert.True(faults.Count(f => f.Contains(fault)) == count, string.Join("\n", faults));
    }
}
