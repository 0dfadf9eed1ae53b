using System.IO;
using System.Text;
using System.Text.Json;
using Mofurin.Desktop.Inspect;
using Mofurin.Engine;
using Mofurin.Engine.Physics;
using Mofurin.Engine.Rendering;
using Mofurin.Engine.UI;
using Mofurin.Game;
using Mofurin.Tests.Engine;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class InspectTraitsTests
{
    static string Traits(GameObject go)
    {
        using var ms = new MemoryStream();
        using (var json = new Utf8JsonWriter(ms))
        {
            json.WriteStartObject();
            InspectWriter.WriteTraits(json, go);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    static GameObject Make(Scene scene, string kind)
    {
        var go = scene.CreateObject(kind);
        switch (kind)
        {
            case "sprite": go.AddComponent<SpriteRenderer>().sprite = "Dots/006"; break;
            case "hidden sprite": var sr = go.AddComponent<SpriteRenderer>(); sr.sprite = "Dots/006"; sr.enabled = false; break;
            case "label": go.AddComponent<UILabel>().text = "コイン"; break;
            case "disabled button":
                go.AddComponent<UISprite>().spriteName = "UI/btn_book";
                go.AddComponent<UIButton>().isEnabled = false;
                break;
            case "standard button, not interactable":
                go.AddComponent<UISprite>().spriteName = "UI/btn_g";
                go.AddComponent<UIButtonStd>().interactable = false;
                break;
            case "hit area": go.AddComponent<BoxCollider2D>(); break;
            case "sprite on a switched-off area":
                go.AddComponent<SpriteRenderer>().sprite = "Stage/lever";
                go.AddComponent<BoxCollider>().enabled = false;
                break;
            case "button over a switched-off area":
                go.AddComponent<UISprite>();
                go.AddComponent<UIButton>();
                go.AddComponent<BoxCollider>().enabled = false;
                break;
            case "fading blocker in a panel":
                var sheet = go.AddComponent<UISprite>();
                sheet.spriteName = "UI/fadeBack";
                sheet.blocksPresses = true;
                sheet.color = new Color(0f, 0f, 0f, 0.5f);
                sheet.depth = 3;
                go.AddComponent<UIPanel>().depth = 95;
                break;
        }
        return go;
    }

    [Theory]
    [InlineData("sprite", "{\"picture\":\"Dots/006\"}")]
    [InlineData("hidden sprite", "{}")]
    [InlineData("label", "{\"ui\":true,\"order\":[3100,0,0]}")]
    [InlineData("disabled button", "{\"picture\":\"UI/btn_book\",\"enabled\":false,\"ui\":true,\"order\":[3100,0,0]}")]
    [InlineData("standard button, not interactable", "{\"picture\":\"UI/btn_g\",\"enabled\":false,\"ui\":true,\"order\":[3100,0,0]}")]
    [InlineData("hit area", "{\"enabled\":true}")]
    [InlineData("sprite on a switched-off area", "{\"picture\":\"Stage/lever\",\"enabled\":false}")]
    [InlineData("button over a switched-off area", "{\"enabled\":true,\"ui\":true,\"order\":[3100,0,0]}")]
    [InlineData("fading blocker in a panel", "{\"picture\":\"UI/fadeBack\",\"ui\":true,\"blocks\":true,\"alpha\":0.5,\"order\":[3100,95,3]}")]
    public void An_object_says_the_picture_it_shows_whether_it_takes_a_press_and_whether_it_is_UI(string kind, string expected)
    {
        Assert.Equal(expected, Traits(Make(TestScene.New(), kind)));
    }

    [Fact]
    public void On_the_stage_the_book_button_is_UI_with_its_picture_the_capsule_button_waits_and_the_slot_takes_a_press()
    {
        var host = new GameHost(settings: Mofurin.Tests.Play.Play.PastTheTutorial());
        Mofurin.Tests.Play.Play.ToTheMachine(host);
        Assert.Equal("{\"picture\":\"" + Mofurin.Game.Art.ArtPaths.BtnBook + "\",\"enabled\":true,\"ui\":true,\"order\":[3100,0,0]}", Traits(host.scene.Find("bookButton")));
        Assert.Contains("\"enabled\":false", Traits(host.scene.Find("capsuleButton")));
        Assert.Equal("{\"enabled\":true}", Traits(host.scene.Find("CoinInsertArea")));
    }
}
