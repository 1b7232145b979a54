/*
 * Covers three services: repeatable random draws, the device's record of opened addresses, and
 * singletons kept per host. The random generator and the device are created on their own, while
 * the singleton test runs two hosts side by side.
 */
using CleanAndCook.Platform.Services;

namespace CleanAndCook.Platform.Tests.Services;

public class ServicesTests
{
    [Fact]
    public void The_same_start_number_gives_the_same_draws_in_the_half_open_range()
    {
        int[] Draws(int start)
        {
            var random = new GameRandom(start);
            // The upper bound is excluded, so Range(1, 3) yields 1 or 2; 200 draws are enough for
            // both to turn up.
            return [.. Enumerable.Range(0, 200).Select(_ => random.Range(1, 3))];
        }

        Assert.Equal(Draws(7), Draws(7));
        Assert.Equal([1, 2], Draws(7).Distinct().Order());
    }

    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/rate?id=1", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("example.org; rm -rf /", false)]
    public void The_device_records_web_addresses_and_takes_only_http_ones(string url, bool taken)
    {
        var device = new Device();

        if (taken)
        {
            device.OpenUrl(url);
            Assert.Equal([url], device.OpenedUrls);
        }
        else
        {
            Assert.Throws<ArgumentException>(() => device.OpenUrl(url));
            // A refused address must leave no trace in the record.
            Assert.Empty(device.OpenedUrls);
        }
    }

    [Fact]
    public void A_singleton_lives_as_long_as_its_host()
    {
        using GameHost first = Fixture.Host(_ => { });
        object a = first.Singleton(() => new object());
        using GameHost second = Fixture.Host(_ => { });

        Assert.Same(a, first.Singleton(() => new object()));
        Assert.NotSame(a, second.Singleton(() => new object()));
        // Current points to the host created last, although the first is still alive.
        Assert.Same(second, GameHost.Current);
    }
}
