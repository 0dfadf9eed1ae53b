using System.Net;
using Mofurin.Engine.Platform;
using Xunit;

namespace Mofurin.Tests.Ads;

public class NetworkRulesTests
{
    [Theory]
    [InlineData("127.0.0.1", true)]
    [InlineData("127.255.0.9", true)]
    [InlineData("0.0.0.0", true)]
    [InlineData("10.1.2.3", true)]
    [InlineData("172.16.0.1", true)]
    [InlineData("172.31.255.255", true)]
    [InlineData("172.32.0.1", false)]
    [InlineData("172.15.0.1", false)]
    [InlineData("192.168.1.1", true)]
    [InlineData("192.169.1.1", false)]
    [InlineData("169.254.169.254", true)]
    [InlineData("::1", true)]
    [InlineData("::", true)]
    [InlineData("::ffff:127.0.0.1", true)]
    [InlineData("::ffff:192.168.0.1", true)]
    [InlineData("fe80::1", true)]
    [InlineData("fd12:3456::1", true)]
    [InlineData("8.8.8.8", false)]
    [InlineData("93.184.216.34", false)]
    [InlineData("2606:4700::1111", false)]
    [InlineData("::ffff:8.8.8.8", false)]
    public void The_players_own_network_is_loopback_private_link_local_and_this_host(string address, bool local)
        => Assert.Equal(local, NetworkRules.IsLocalAddress(IPAddress.Parse(address)));

    [Theory]
    [InlineData("http://localhost/a", true)]
    [InlineData("http://LOCALHOST./a", true)]
    [InlineData("http://printer.localhost:631/", true)]
    [InlineData("http://127.0.0.1:8080/x", true)]
    [InlineData("http://2130706433/", true)]
    [InlineData("http://0x7f.1/", true)]
    [InlineData("http://[::1]/", true)]
    [InlineData("http://[::ffff:10.0.0.1]/", true)]
    [InlineData("https://10.0.0.8/", true)]
    [InlineData("https://play.example/p", false)]
    [InlineData("https://localhost.example/", false)]
    [InlineData("https://8.8.8.8/", false)]
    public void An_address_names_the_players_own_network_by_its_host_as_written(string url, bool local)
        => Assert.Equal(local, NetworkRules.NamesLocalHost(url));
}
