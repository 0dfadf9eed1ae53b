using System.IO;
using System.Linq;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Ads;
using Mofurin.Game.Scene;
using Mofurin.Tests.Desktop;
using Xunit;

namespace Mofurin.Tests.Ads;

/// <summary>The about panel: what the promotion buttons open while they have nothing else to open.</summary>
public class AboutPanelTests
{
    static GameHost Started(TempDir dir)
    {
        var host = new GameHost(settings: Play.Play.PastTheTutorial(), dataFolder: dir.path);
        Play.Play.ToTheMachine(host);
        return host;
    }

    [Theory]
    [InlineData("PRButton1")]
    [InlineData("PRButton2")]
    public void As_shipped_either_promotion_button_opens_the_about_panel_and_its_close_closes_it(string which)
    {
        using var dir = new TempDir();
        var host = Started(dir);
        var about = host.stage.about;
        about.version = "1.2.3";
        about.controls = new[] { "Esc ／ B：とじる・もどる" };
        about.libraries = new[] { "SkiaSharp 3.119.0  MIT" };
        Assert.Equal("", Tuning.makerPageURL);
        var button = which == "PRButton1" ? host.stage.windows.PRButton1 : host.stage.windows.PRButton2;
        Assert.True(button.activeInHierarchy);
        host.Tap(button);
        Assert.True(about.gameObject.activeSelf, "the press did nothing");
        Assert.Empty(host.opener.urls);
        Assert.Equal("もふりんガチャ", about.titleLabel.text);
        Assert.Equal("バージョン 1.2.3", about.versionLabel.text);
        string unwrapped = about.placeLabel.text.Replace("\n  ", "");
        Assert.Contains("セーブデータ：" + Path.Combine(dir.path, "prefs.json"), unwrapped);
        Assert.Contains("せってい：" + Path.Combine(dir.path, "settings.json"), unwrapped);
        Assert.Equal("Esc ／ B：とじる・もどる", about.controlsLabel.text);
        Assert.Equal("SkiaSharp 3.119.0  MIT", about.librariesLabel.text);

        // the panel takes presses over the stage: the coin button beneath it stays unpressed
        host.Press(host.stage.windows.coinButton.gameObject);
        host.Frames(1);
        Assert.Equal(about.gameObject, host.scene.input.pressTakenBy);
        host.Release();
        host.Frames(2);
        Assert.Equal(Mofurin.Game.Stage.MainCameraScript.SCENE_NAME.CRANE, host.stage.director.scene);
        host.Tap(about.closeButton.gameObject);
        Assert.False(about.gameObject.activeSelf);
    }

    [Fact]
    public void The_icon_with_a_default_link_opens_it_and_not_the_panel()
    {
        using var dir = new TempDir();
        var host = Started(dir);
        host.stage.iconAd.manager.default_Android_URL = "https://maker.example/";
        host.Tap(host.stage.iconAd.button);
        Assert.Equal(new[] { "https://maker.example/" }, host.opener.urls);
        Assert.False(host.stage.about.gameObject.activeSelf);
    }

    [Fact]
    public void Every_line_fits_its_card_however_long_the_data_folders_path()
    {
        using var dir = new TempDir();
        var host = Started(dir);
        var about = host.stage.about;
        about.libraries = Enumerable.Range(0, 12).Select(i => "Some.Library.Name" + i + " 10.20.30.4  MS-PL").ToArray();
        about.controls = Enumerable.Range(0, 6).Select(i => "やじるしキー ／ 十字ボタン：えらぶ").ToArray();
        string deep = "/home/someone/" + string.Join("/", Enumerable.Repeat("a-rather-long-folder-name", 4));
        host.scene.services.dataFolder = deep;
        about.Show();
        foreach (var label in new[] { about.placeLabel, about.controlsLabel, about.librariesLabel })
        {
            var lines = label.text.Split('\n');
            Assert.True(lines.Length * AboutPanel.LineSpacing * label.fontSize <= label.height + 1e-4, label.name + " is taller than its card");
            Assert.True(Mofurin.Game.Presentation.ItemWindowScript.Fitted(label.text, label.fontSize, about.textWidth) >= label.fontSize - 1e-4, label.name + " is wider than its card");
        }
        // the path is broken after its separators, and nothing of it is lost
        Assert.Contains(deep + "/prefs.json", about.placeLabel.text.Replace("\n  ", ""));
        Assert.True(about.placeLabel.fontSize >= 0.12f, "the paths shrank to " + about.placeLabel.fontSize);
    }
}
