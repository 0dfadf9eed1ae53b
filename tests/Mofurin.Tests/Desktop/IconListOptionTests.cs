/*
 * Checks that Options.Parse takes an icon list address only when the option is given, and refuses
 * a value that is not one absolute http or https address.
 */
using Mofurin.Desktop;
using Xunit;

namespace Mofurin.Tests.Desktop;

public class IconListOptionTests
{
    [Fact]
    public void No_icon_list_is_fetched_unless_one_is_given()
    {
        Assert.Equal("", Options.Parse(new string[0]).iconList);
        var o = Options.Parse(new[] { "--icon-list", "https://maker.example/icons.txt?lang=ja", "--headless" });
        // A good address must not swallow the option after it: --headless is still read.
        Assert.Null(o.error);
        Assert.Equal("https://maker.example/icons.txt?lang=ja", o.iconList);
        Assert.True(o.headless);
        Assert.Contains("--icon-list <URL>", Options.Usage);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("-x")]
    [InlineData("--headless")]
    [InlineData("icons.txt")]
    [InlineData("https://maker.example/a list.txt")]
    public void An_icon_list_that_is_not_one_http_address_is_refused_naming_the_option(string value)
    {
        var o = Options.Parse(new[] { "--icon-list", value });
        Assert.Contains("--icon-list needs one absolute http or https address", o.error);
        // With nothing after it the option must give the same message, not run past the end of the
        // arguments.
        Assert.Contains("--icon-list needs", Options.Parse(new[] { "--icon-list" }).error);
    }
}
