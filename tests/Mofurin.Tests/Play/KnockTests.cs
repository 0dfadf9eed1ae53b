using System.Linq;
using Mofurin.Game;
using Xunit;

namespace Mofurin.Tests.Play;

public class KnockTests
{
    [Fact]
    public void Capsules_falling_into_the_machine_knock_once_a_frame_a_clip_each_as_loud_as_they_hit()
    {
        var settings = Play.PastTheTutorial();
        settings.SetInt("NUMOFCAPSULE", 15);
        var host = new GameHost(settings: settings);
        Play.ToTheMachine(host);
        host.Seconds(3f);
        var knocks = host.scene.audio.history.Where(e => e.clip.StartsWith("capsuleHit")).ToList();
        Assert.True(knocks.Count > 10, "fifteen capsules falling in knock " + knocks.Count + " times");
        // two capsules meeting both feel the knock: it is heard once
        var twice = knocks.GroupBy(e => (e.frame, e.clip)).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        Assert.True(twice.Count == 0, "started twice in a frame: " + string.Join(", ", twice));
        Assert.All(knocks, k => Assert.InRange(k.volume, 0.2f, 1f));
        Assert.True(knocks.Min(k => k.volume) < 0.5f * knocks.Max(k => k.volume), "the soft knocks are no quieter than the hard ones");
    }
}
