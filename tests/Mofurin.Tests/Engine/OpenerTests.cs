/*
 * Checks which texts may be opened as a web address: each row goes through the rule itself and
 * through a recording opener, and the two must give the same answer.
 */
using Mofurin.Engine.Platform;
using Xunit;

namespace Mofurin.Tests.Engine;

public class OpenerTests
{
    [Theory]
    [InlineData("https://example.com/game?id=3", true)]
    [InlineData("http://example.com", true)]
    [InlineData("HTTPS://EXAMPLE.COM/A", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("-x", false)]
    [InlineData("--help https://example.com", false)]
    [InlineData("https://example.com/a b", false)]
    [InlineData("https://example.com/\n", false)]
    [InlineData("example.com", false)]
    [InlineData("/home/player", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_one_absolute_web_address_is_handed_to_the_system(string text, bool opened)
    {
        var opener = new RecordingOpener();
        Assert.Equal(opened, OpenerRules.IsWebAddress(text));
        Assert.Equal(opened, opener.OpenUrl(text));
        // A text ends up in exactly one of the two lists, so a refusal leaves a record too, for
        // null and the empty text as well.
        Assert.Equal(opened ? 1 : 0, opener.urls.Count);
        Assert.Equal(opened ? 0 : 1, opener.refused.Count);
    }
}
