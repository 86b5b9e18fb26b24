/*
 * Checks that options given to a host or world arrive unchanged, apart from the clock a headless
 * host supplies.
 */
using Engine.Core;
using Engine.Hosting;

namespace Engine.Tests.Device;

public sealed class WorldOptionsTests
{
    [Fact]
    public void The_headless_host_keeps_every_option_but_the_clock_it_brings()
    {
        var options = new WorldOptions
        {
            ProductName = "Sample",
            ApplicationIdentifier = "org.example.sample",
            ContentPath = Path.GetTempPath(),
            Seed = 42,
            ScreenWidth = 320,
            ScreenHeight = 200,
        };

        var host = new HeadlessHost(options);

        // The copy differs from the options only in its clock, and the comparison is by value, so
        // an option lost on the way fails the test.
        Assert.Equal(options with { Clock = host.Clock }, host.World.Options);
        Assert.Equal(42, host.World.Seed);
        Assert.Equal((320, 200), (host.World.Rendering.ScreenWidth, host.World.Rendering.ScreenHeight));
    }

    [Fact]
    public void The_products_identity_reaches_the_device()
    {
        var world = new GameWorld(new WorldOptions { ProductName = "Sample", ApplicationIdentifier = "org.example.sample" });

        Assert.Equal("org.example.sample", world.Device.ApplicationIdentifier);
        // Only the last part of the path is compared.
        Assert.Equal("sample-memory", Path.GetFileName(world.Device.PersistentDataPath));
    }
}
