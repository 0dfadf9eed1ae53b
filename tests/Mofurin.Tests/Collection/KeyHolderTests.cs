using System.Linq;
using System.Numerics;
using Mofurin.Engine.Physics;
using Mofurin.Game.Collection;
using Mofurin.Game.Presentation;
using Xunit;
using static Mofurin.Tests.Collection.BookTests;
using static Mofurin.Tests.Play.Play;

namespace Mofurin.Tests.Collection;

/// <summary>The key holders on their chains: a tap on an owned one, the silhouettes, swinging with the tilt, clinks and snaps.</summary>
public class KeyHolderTests
{
    [Fact]
    public void A_tap_on_an_owned_key_holder_opens_its_item_window()
    {
        var host = Player(0, 0, 1, 2, 3, 4);
        OpenBook(host);
        var back = Back(Holders(host)[2]);
        long from = host.scene.time.frameCount;
        host.Tap(back.position);
        host.Seconds(0.6f);
        Assert.True(GetItem.IsShown(host.stage.windows.itemWindow), "the item window stayed down");
        Assert.Contains("buttonPushSE", SoundsSince(host, from));
        Assert.Equal(2, back.GetComponent<KeyHolderback>().itemNoInSeries);
    }

    [Fact]
    public void A_tap_on_a_silhouette_does_nothing()
    {
        var host = Player(0, 0, 1, 2, 3, 4);
        OpenBook(host);
        var back = Back(Holders(host)[6]);
        Assert.NotEqual("KeyHolderBack", host.scene.physics.Pick(back.position)?.gameObject.name);
        long from = host.scene.time.frameCount;
        host.Tap(back.position);
        host.Seconds(0.6f);
        Assert.False(GetItem.IsShown(host.stage.windows.itemWindow));
        Assert.DoesNotContain("buttonPushSE", SoundsSince(host, from));
    }

    [Fact]
    public void Key_holders_hang_still_below_their_pins_and_swing_the_way_the_device_tilts()
    {
        var host = Player(0, 0, 1, 2);
        OpenBook(host);
        host.Seconds(2f);
        var holders = Holders(host);
        foreach (var h in holders)
        {
            var pin = h.position;
            var at = Back(h).position;
            Assert.InRange(at.X - pin.X, -0.02f, 0.02f);
            Assert.InRange(pin.Y - at.Y, 0.9f, 1f);
        }
        host.scene.input.acceleration = new Vector3(1f, 0f, 0f);
        host.Seconds(0.4f);
        Assert.All(holders, h => Assert.True(Back(h).position.X > h.position.X + 0.5f, "a key holder did not swing right: " + Back(h).position));
        host.scene.input.acceleration = new Vector3(0f, 1f, 0f);
        host.Seconds(6f);
        Assert.All(holders, h => Assert.True(Back(h).position.Y > h.position.Y + 0.6f, "a key holder did not rise upside down: " + Back(h).position));
        // the silhouettes swing as the owned ones do, turned with their chains
        Assert.InRange(System.MathF.Abs(Back(holders[5]).rotation % 360f), 140f, 220f);
    }

    [Theory]
    [InlineData(0.9f, 0.9f, false)]
    [InlineData(-0.9f, 0.5f, false)]
    [InlineData(0.91f, 0f, true)]
    [InlineData(0f, -0.95f, true)]
    public void A_knock_faster_than_0_9_on_either_axis_clinks(float vx, float vy, bool clinks)
    {
        Assert.Equal(clinks, KeyHolderback.Clinks(vx, vy));
    }

    [Fact]
    public void A_key_holder_swung_into_its_neighbour_clinks_and_one_hanging_still_does_not()
    {
        var host = Player(0, PageItems(0).ToArray());
        long from = host.scene.time.frameCount;
        OpenBook(host);
        host.Seconds(3f);
        Assert.DoesNotContain("chainSE", SoundsSince(host, from));
        // key holder 0 flung toward key holder 1, 1.15 to its right
        Back(Holders(host)[0]).GetComponent<Rigidbody>().velocity = new Vector3(4f, 0f, 0f);
        host.Seconds(1f);
        Assert.Contains("chainSE", SoundsSince(host, from));
        Assert.DoesNotContain("breakSE", SoundsSince(host, from));
    }

    [Fact]
    public void A_silhouette_knocks_its_neighbours_as_an_owned_key_holder_does()
    {
        var host = Player(0, 1);
        OpenBook(host);
        host.Seconds(1f);
        long from = host.scene.time.frameCount;
        Back(Holders(host)[0]).GetComponent<Rigidbody>().velocity = new Vector3(4f, 0f, 0f);
        host.Seconds(1f);
        Assert.Contains("chainSE", SoundsSince(host, from));   // the owned one it hit clinks
    }

    [Fact]
    public void A_pull_past_the_break_force_snaps_the_chain_and_the_key_holder_falls_off_the_page()
    {
        var host = Player(0, 12);
        OpenBook(host);
        var holder = Holders(host)[12];   // in the bottom row: nothing hangs below it to fall on
        var back = Back(holder);
        long from = host.scene.time.frameCount;
        for (int f = 0; f < 3; f++)
        {
            back.GetComponent<Rigidbody>().AddForce(new Vector3(0f, -600f, 0f));
            host.Frames(1);
        }
        host.Seconds(1f);
        var hinges = new[] { "chainBase", "chainBase/KeyHolderBack" }.Select(p => holder.Find(p).GetComponent<HingeJoint>()).ToArray();
        var broken = hinges.Where(h => h.isBroken).ToArray();
        Assert.NotEmpty(broken);
        // links snapping in the same frame are heard as one break
        Assert.InRange(SoundsSince(host, from).Count(s => s == "breakSE"), 1, broken.Length);
        // a snapped link falls with what hangs below it
        foreach (var h in broken)
            if (h.GetComponent<ChainScript>() != null) Assert.True(h.GetComponent<Rigidbody>().useGravity);
        Assert.True(back.position.Y < holder.position.Y - 3f, "the key holder did not fall: " + back.position);
        // the others hang on
        Assert.All(Holders(host).Where(h => h != holder), h => Assert.InRange(h.position.Y - Back(h).position.Y, 0.9f, 1f));
    }
}
