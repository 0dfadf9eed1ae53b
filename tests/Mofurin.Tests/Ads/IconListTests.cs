using System;
using System.Collections.Generic;
using System.Linq;
using Mofurin.Game.Ads;
using Xunit;

namespace Mofurin.Tests.Ads;

public class IconListTests
{
    const string Game = "ねこ#ゲーム,https://h/icon.png,https://apps/ios,https://play/android";

    [Theory]
    // text, games read, numOfLine
    [InlineData("", 0, -1)]
    [InlineData("header", 0, 0)]
    [InlineData("header\n", 0, 0)]
    [InlineData("header\n" + Game, 1, 1)]
    [InlineData("header\n" + Game + "\n", 1, 1)]
    [InlineData("header\r\n" + Game + "\r\n" + Game, 2, 2)]
    [InlineData("header\r" + Game + "\r" + Game + "\r", 2, 2)]
    [InlineData("a,b,c,d\n" + Game + ",more,fields", 1, 1)]
    // lines the game cannot use are left out and not counted
    [InlineData("header\n\n" + Game + "\n\n", 1, 1)]
    [InlineData("header\nonly,three,fields\n" + Game, 1, 1)]
    [InlineData("header\n[{\"text\":\"json\",\"iconURL\":\"https://h/i.png\"}]", 0, 0)]
    [InlineData("header\nx,https://h/i.png,https://a,file:///etc/passwd", 0, 0)]
    [InlineData("header\nx,https://h/i.png,https://a,javascript:alert(1)", 0, 0)]
    [InlineData("header\nx,https://h/i.png,https://a,-x", 0, 0)]
    [InlineData("header\nx,https://h/i.png,https://a,https://play/a b", 0, 0)]
    [InlineData("header\nx,https://h/i.png,https://a,", 0, 0)]
    public void A_list_is_read_line_by_line_and_a_line_it_cannot_use_is_left_out(string text, int games, int numOfLine)
    {
        var list = new List<IconData>();
        Assert.True(IconList.Read(text, list, out int lines, out _, out _));
        Assert.Equal(games, list.Count);
        Assert.Equal(numOfLine, lines);
    }

    // however the lines end, every line is read and none is left out
    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void Lines_ending_in_LF_CR_LF_or_CR_leave_nothing_out(string end)
    {
        var list = new List<IconData>();
        Assert.True(IconList.Read("header" + end + Game + end + Game + end, list, out int lines, out int skipped, out _));
        Assert.Equal((2, 0), (lines, skipped));
        Assert.Equal("https://play/android", list[1].androidURL);
    }

    [Fact]
    public void A_games_fields_are_kept_exactly_as_read()
    {
        var list = new List<IconData>();
        IconList.Read("h\n" + Game, list, out _, out _, out _);
        var g = list.Single();
        Assert.Equal(("ねこ#ゲーム", "https://h/icon.png", "https://apps/ios", "https://play/android"), (g.text, g.iconURL, g.iOSURL, g.androidURL));
    }

    [Fact]
    public void A_caption_of_forty_characters_is_kept_and_one_of_forty_one_is_not()
    {
        string forty = string.Concat(Enumerable.Repeat("も", 40));
        // a character made of two UTF-16 units counts once
        string fortyWide = string.Concat(Enumerable.Repeat("🐱", 40));
        var list = new List<IconData>();
        IconList.Read($"h\n{forty},https://h/i,x,https://p/a\n{forty}ふ,https://h/i,x,https://p/a\n{fortyWide},https://h/i,x,https://p/a", list, out int lines, out int skipped, out _);
        Assert.Equal(2, lines);
        Assert.Equal(1, skipped);
        Assert.Equal(new[] { forty, fortyWide }, list.Select(g => g.text));
    }

    [Fact]
    public void A_hundred_games_are_read_and_a_hundred_and_one_are_the_lists_error()
    {
        string Lines(int n) => "h\n" + string.Join("\n", Enumerable.Range(0, n).Select(i => $"g{i},https://h/{i}.png,x,https://p/{i}"));
        var list = new List<IconData>();
        Assert.True(IconList.Read(Lines(100), list, out int lines, out _, out _));
        Assert.Equal(100, lines);
        // lines left out do not count towards the hundred
        Assert.True(IconList.Read(Lines(100) + "\nbad\nbad,line", list, out lines, out _, out _));
        Assert.Equal(100, lines);
        Assert.False(IconList.Read(Lines(101), list, out lines, out _, out string error));
        Assert.Empty(list);
        Assert.Equal(-1, lines);
        Assert.Contains("100", error);
    }

    [Theory]
    [InlineData("https://h/list.txt", "https://h/list.txt?p=250101123045123")]
    // an address with a query gets the mark after "&"; a fragment stays last
    [InlineData("https://h/list.txt?lang=ja", "https://h/list.txt?lang=ja&p=250101123045123")]
    [InlineData("https://h/list.txt?", "https://h/list.txt?p=250101123045123")]
    [InlineData("https://h/list.txt?a=1&", "https://h/list.txt?a=1&p=250101123045123")]
    [InlineData("https://h/list.txt#top", "https://h/list.txt?p=250101123045123#top")]
    [InlineData("https://h/list.txt?a=1#top?x", "https://h/list.txt?a=1&p=250101123045123#top?x")]
    public void Every_address_gets_the_local_time_as_a_cache_busting_mark(string address, string busted)
        => Assert.Equal(busted, IconList.CacheBusted(address, new DateTime(2025, 1, 1, 12, 30, 45, 123, DateTimeKind.Local)));
}
