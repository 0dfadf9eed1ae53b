using System.Linq;
using System.Numerics;
using Mofurin.Engine;
using Mofurin.Engine.Platform;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Game.Core;
using Mofurin.Game.Stage;
using Xunit;

namespace Mofurin.Tests.Play;

public class TutorialAndTiltTests
{
    static bool PromptShown(GameHost host, int n) => host.scene.Find("Tutorial" + n + "(Clone)") is GameObject p && !p.isDestroyed && !p.GetComponent<UIWidget>().Equals(null);

    // One whole play by the pointer: the slot, the lever held, the capsule, then the window or the dismiss button.
    static void PlayOnce(GameHost host)
    {
        var m = host.stage.machine;
        host.Tap(m.coinInsertArea.position);
        host.Seconds(0.8f);
        host.Hold(m.leverBase.position, 20);
        host.Seconds(0.6f);
        host.Tap(host.scene.Find("Capsule(ejected)").position);
        host.Seconds(3.2f);
        var core = host.stage.core;
        if (core.openedContent == GameControllerScript.CapsuleContent.Duplicate) host.Tap(core.hazureButton);
        else host.Tap(core.itemWindow);
        host.Seconds(0.7f);
        Assert.False(host.stage.director.isInPlay);
    }

    [Fact]
    public void The_capsule_prompt_shows_only_once_the_capsule_lies_in_the_outlet()
    {
        var host = new GameHost();
        Play.ToTheMachine(host);
        var m = host.stage.machine;
        host.Tap(m.coinInsertArea.position);
        host.Seconds(0.8f);
        host.Press(m.leverBase.position);
        GameObject capsule = null;
        for (int i = 0; i < 60 && capsule == null; i++) { host.Frames(1); capsule = host.scene.Find("Capsule(ejected)"); }
        Assert.NotNull(capsule);
        host.Release();
        var outlet = new Vector3(-0.25f, -1.6f, 0f);
        bool landed = false;
        for (int i = 0; i < 30; i++)
        {
            var prompt = host.scene.Find("Tutorial3(Clone)");
            float drawn = prompt == null ? 0f : prompt.lossyScale.X;
            float away = Vector2.Distance(new Vector2(capsule.position.X, capsule.position.Y), new Vector2(outlet.X, outlet.Y));
            if (away > 0.01f) Assert.True(drawn == 0f, "\"カプセルを タップ！\" shows at scale " + drawn + " while the capsule is still " + away + " from the outlet");
            else landed = true;
            host.Frames(1);
        }
        Assert.True(landed, "the capsule never reached the outlet");
        Assert.Equal(1f, host.scene.Find("Tutorial3(Clone)").lossyScale.X, 3);
    }

    [Fact]
    public void A_new_player_is_led_through_the_five_prompts_by_playing()
    {
        var host = new GameHost();
        host.Frames(1);
        var core = host.stage.core;
        Assert.Equal(1, host.settings.GetInt("TUTORIALSTAGE"));
        Assert.True(PromptShown(host, 1));
        Play.ToTheMachine(host);   // the first start's long opening

        PlayOnce(host);
        Assert.Null(host.scene.Find("Tutorial1(Clone)"));
        Assert.Null(host.scene.Find("Tutorial2(Clone)"));   // shown and gone: the lever has turned
        Assert.Equal(6, core.tutorialStage);
        for (int i = 0; i < 4; i++) PlayOnce(host);
        Assert.Equal(0, core.numOfCoin);
        host.Frames(1);
        Assert.Equal(8, core.tutorialStage);                  // prompt 4 shown on the next frame
        Assert.True(PromptShown(host, 4));
        Assert.True(host.stage.director.coinButton.isEnabled);

        host.Tap(host.stage.director.coinButton.gameObject);
        host.Frames(1);
        Assert.Equal(MainCameraScript.SCENE_NAME.COIN, host.stage.director.scene);
        Assert.Equal(10, core.tutorialStage);
        Assert.True(PromptShown(host, 5));
        host.Seconds(1f);
        var coin = Enumerable.Range(0, core.coinArea.childCount).Select(core.coinArea.GetChild).First(c => c.name == "Coin(Clone)");
        host.Tap(coin.position);
        host.Frames(2);
        Assert.Equal(11, core.tutorialStage);
        Assert.Null(host.scene.Find("Tutorial5(Clone)"));
        host.Quit();
        Assert.Equal(11, host.settings.GetInt("TUTORIALSTAGE"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(8)]
    [InlineData(10)]
    public void A_restart_in_a_waiting_stage_shows_no_prompt(int stage)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("TUTORIALSTAGE", stage);
        var host = new GameHost(settings: settings);
        host.Frames(3);
        Assert.Equal(stage, host.stage.core.tutorialStage);
        Assert.DoesNotContain(host.scene.Roots, r => r.name.StartsWith("Tutorial") && r.name.EndsWith("(Clone)"));
    }

    [Theory]
    [InlineData(1, 1, 8)]   // quit after the first prompts with a coin too few: led to the coins
    [InlineData(6, 0, 8)]
    [InlineData(3, 2, 3)]   // enough for a play: the tutorial waits as it was
    public void A_tutorial_that_could_never_go_on_for_want_of_coins_leads_to_the_coin_field(int stage, int coins, int expected)
    {
        var settings = new MemorySettingsStore();
        settings.SetInt("FLAGFIRSTLAUNCH", 0);   // coins spent: the prologue was seen through
        settings.SetInt("TUTORIALSTAGE", stage);
        settings.SetInt("NUMOFCOIN", coins);
        var host = new GameHost(settings: settings);
        Play.ToTheMachine(host);
        Assert.Equal(expected, host.stage.core.tutorialStage);
        if (expected == 8)
        {
            Assert.NotNull(host.scene.Find("Tutorial4(Clone)"));
            Assert.True(host.stage.director.coinButton.isEnabled);
        }
    }

    [Theory]
    [InlineData(0f, 0f, -1f, true, 0f, 0f)]        // lying flat: no gravity at all
    [InlineData(0f, -1f, 0f, true, 0f, -9.8f)]     // upright
    [InlineData(0f, 1f, 0f, true, 0f, 9.8f)]       // upside down
    [InlineData(0.6f, -0.8f, 0.5f, true, 5.88f, -7.84f)]
    [InlineData(0f, 1f, 0f, false, 0f, -9.8f)]     // tilt switched off: straight down whatever the device
    public void Gravity_follows_the_device_in_both_worlds_while_tilt_is_on(float ax, float ay, float az, bool on, float gx, float gy)
    {
        var host = Play.Started(Play.PastTheTutorial());
        host.stage.core.isGEnable = on;
        host.scene.input.acceleration = new Vector3(ax, ay, az);
        host.Frames(1);
        Assert.Equal(gx, host.scene.physics2D.gravity.X, 3);
        Assert.Equal(gy, host.scene.physics2D.gravity.Y, 3);
        Assert.Equal(new Vector3(gx, gy, 0f), host.scene.physics.gravity);
    }

    [Fact]
    public void Upside_down_the_capsules_fall_to_the_top_of_the_globe()
    {
        var host = Play.Started(Play.PastTheTutorial());
        var low = Play.Capsules(host).ToDictionary(c => c, c => c.position.Y);
        host.scene.input.acceleration = new Vector3(0f, 1f, 0f);
        host.Seconds(2f);
        Assert.All(Play.Capsules(host), c => Assert.True(c.position.Y > low[c] + 0.5f, "a capsule stayed low at " + c.position));
        Assert.True(Play.Capsules(host).Average(c => c.position.Y) > 2.5f);
    }

    [Fact]
    public void The_tilt_button_switches_tilt_says_so_waits_two_and_a_half_seconds_and_saves()
    {
        var host = Play.Started(Play.PastTheTutorial());
        var input = host.stage.mobileInput;
        var button = input.GButton;
        host.stage.director.switchCollectionWindow();  // the tilt switch is in the book's button bar
        host.Seconds(0.5f);
        host.Tap(button.gameObject);
        host.Frames(1);
        Assert.False(host.stage.core.isGEnable);
        Assert.Equal("UI/btn_g2", button.GetComponent<UISprite>().spriteName);
        Assert.Equal("　　 傾きセンサー【オフ】\n\n\n\n\n\n\n", input.HelpLabel.text);
        Assert.Equal(0, host.settings.GetInt("FLAGGENABLE"));
        Assert.False(button.isEnabled);
        host.Tap(button.gameObject);          // pressed again while the message shows: nothing
        host.Frames(1);
        Assert.False(host.stage.core.isGEnable);
        host.Seconds(2.5f);
        Assert.True(button.isEnabled);
        Assert.False(input.HelpLabel.gameObject.activeSelf);
        host.Tap(button.gameObject);
        host.Frames(1);
        Assert.True(host.stage.core.isGEnable);
        Assert.Equal("　　 傾きセンサー【オン】\n\n\n\n\n\n\n", input.HelpLabel.text);
        Assert.Equal(1, host.settings.GetInt("FLAGGENABLE"));
    }
}
