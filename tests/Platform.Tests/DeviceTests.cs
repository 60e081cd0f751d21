/*
 * Checks which addresses DeviceServices.OpenUrl accepts and the form in which it hands them on.
 * RecordOnly is set in each test, and OpenedAddresses then shows what was accepted.
 */
using Dustline.Platform.Services;
using Xunit;

namespace Dustline.Platform.Tests;

public class DeviceTests
{
    [Theory]
    [InlineData("https://dustline.example.com/privacy", true)]
    [InlineData("http://example.com/a?b=c d", true)]
    [InlineData("HTTPS://EXAMPLE.COM", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("ftp://example.com", false)]
    [InlineData("example.com", false)]
    [InlineData("--help", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_http_and_https_addresses_are_opened(string? url, bool opens)
    {
        var device = new DeviceServices { RecordOnly = true };
        Assert.Equal(opens, device.OpenUrl(url));
        Assert.Equal(opens ? 1 : 0, device.OpenedAddresses.Count);
    }

    [Fact]
    public void An_address_is_handed_over_as_one_escaped_argument()
    {
        var device = new DeviceServices { RecordOnly = true };
        // The space becomes %20 while the semicolon and tilde stay, so the text remains one
        // address and no space is left to split it into more arguments.
        Assert.True(device.OpenUrl("https://example.com/a b;rm -rf ~"));
        Assert.Equal("https://example.com/a%20b;rm%20-rf%20~", device.OpenedAddresses[0]);
    }
}
