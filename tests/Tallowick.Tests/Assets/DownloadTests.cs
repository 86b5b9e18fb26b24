/*
 * Exercises Download and the two picture components against local servers: a raw TCP listener that
 * goes quiet, and a LiveService that serves a temporary folder. The picture tests put a url on a
 * component and step the host until a texture or an error log appears. Kept copies live in the
 * device folder, so worlds built one after another on the same folder see what earlier ones
 * downloaded.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine.Logging;
using Engine.UI;
using Tallowick.Assets.Downloads;
using Tallowick.Tests.Backend;
using Tallowick.Tests.Notifications;
using Tallowick.Tests.Support;
using Tallowick.UI;

namespace Tallowick.Tests.Assets;

/// <summary>Downloads: web addresses only, stalls given up, pictures kept on the device and shown without the network.</summary>
public sealed class DownloadTests
{
    /// <summary>
    /// A refused address comes back as a failed result, not as an exception. The relative path and
    /// the empty string are refused with the same message as the foreign schemes.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://127.0.0.1/a.png")]
    [InlineData("javascript:alert(1)")]
    [InlineData("/images/a.png")]
    [InlineData("")]
    public async Task Only_http_and_https_addresses_are_fetched(string address)
    {
        var result = await Download.GetAsync(address, null, TestContext.Current.CancellationToken);
        Assert.False(result.IsSuccess);
        Assert.StartsWith("Only http and https addresses are fetched", result.Error);
    }

    [Fact]
    public async Task A_download_that_stalls_is_given_up()
    {
        // Port 0 lets the system choose a free port, which can be read back only after Start.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        var server = Task.Run(async () =>
        {
            using var client = await listener.AcceptTcpClientAsync(TestContext.Current.CancellationToken);
            var stream = client.GetStream();
            _ = await stream.ReadAsync(new byte[4096], TestContext.Current.CancellationToken);
            // The headers promise 1000 bytes but only 13 follow, so the client has a valid
            // response and keeps waiting for the body. The connection must stay open, because
            // closing it would end the download rather than stall it.
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\nonly a little"), TestContext.Current.CancellationToken);

            // Then nothing more, until the test ends.
            await Task.Delay(Timeout.Infinite, TestContext.Current.CancellationToken).ContinueWith(_ => { }, TaskScheduler.Default);
        }, TestContext.Current.CancellationToken);

        // The limit counts time without progress; 300 milliseconds keeps the test short.
        var limits = new DownloadLimits { Stall = TimeSpan.FromMilliseconds(300) };
        var result = await Download.GetAsync($"http://127.0.0.1:{port}/big.png", limits, TestContext.Current.CancellationToken);
        Assert.True(result.TimedOut);
        Assert.StartsWith("The download stalled", result.Error);
    }

    [Fact]
    public async Task A_picture_is_kept_on_the_device_and_shown_again_without_the_service()
    {
        // The first folder is what the service serves, the second is the device's storage, shared
        // by the four worlds below.
        var folder = Directory.CreateTempSubdirectory("pellam-images-").FullName;
        var data = Directory.CreateTempSubdirectory("pellam-device-").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(folder, "images"));
            File.WriteAllBytes(Path.Combine(folder, "images", "gift.png"), Convert.FromBase64String(WelcomeNoticeTests.PNG_8X4));
            var port = LiveService.FreePort();
            var url = $"http://127.0.0.1:{port}/images/gift.png";
            // The service lives only for this block. Once it is disposed nothing answers on the
            // port, so later worlds can get the picture only from the device folder.
            await using (await LiveService.StartAsync(port, folder))
            {
                using var online = new TestWorld(data);
                Assert.Equal(8, Show(online, url).Sprite?.Texture?.Width);
            }

            // Service gone: the kept copy, fresh or not, is shown.
            using (var offline = new TestWorld(data))
            {
                Assert.Equal(8, Show(offline, url).Sprite?.Texture?.Width);
            }

            foreach (var kept in Directory.GetFiles(Path.Combine(data, ImageCache.FOLDER_NAME)))
            {
                // Moving the last write time back three days makes the next world meet an old copy
                // with no service to renew it from.
                File.SetLastWriteTimeUtc(kept, DateTime.UtcNow.AddDays(-3));
            }

            using (var stale = new TestWorld(data))
            {
                Assert.Equal(8, Show(stale, url).Sprite?.Texture?.Width);
            }

            // Never downloaded and no service: the default image, and the reason in the log.
            using var missing = new TestWorld(data);
            // This address was never fetched, so no kept copy can hide the failure. Show sets no
            // default image, which leaves Sprite null.
            var image = Show(missing, $"http://127.0.0.1:{port}/images/other.png");
            Assert.Null(image.Sprite);
            Assert.True(missing.Logged(LogLevel.Error, "Image for Picture could not be downloaded."));
        }
        finally
        {
            // The last world is disposed at the end of the try block, before its device folder is
            // deleted here.
            Directory.Delete(folder, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void A_world_picture_that_cannot_be_had_shows_its_default_and_says_so()
    {
        using var test = new TestWorld();
        test.StartGame();
        var picture = test.World.CreateObject("Sign");
        var renderer = picture.AddComponent<Engine.Rendering.SpriteRenderer>();
        var network = picture.AddComponent<Tallowick.Rendering.NetworkTexture>();
        // Nothing listens on the free port, so the request fails. The default image is 4 wide,
        // which identifies it in the final check.
        network.url = $"http://127.0.0.1:{LiveService.FreePort()}/images/sign.png";
        network.defaultImage = new Engine.Rendering.Texture(4, 2);

        // The download runs in real time while Step advances the game, so each round sleeps for a
        // millisecond. The bound of 3000 rounds keeps a missing log from hanging the test.
        for (var i = 0; i < 3000 && !test.Logged(LogLevel.Error, "could not be downloaded"); i++)
        {
            test.Host.Step();
            Thread.Sleep(1);
        }

        Assert.True(test.Logged(LogLevel.Error, "Image for Sign could not be downloaded."));
        Assert.Equal(4, renderer.Sprite.Texture?.Width);
    }

    /// <summary>
    /// Returns at the first texture or logged failure, or after 3000 rounds. It asserts nothing
    /// itself, so a timeout shows up as a missing texture in the caller's check.
    /// </summary>
    private static UiImage Show(TestWorld test, string url)
    {
        test.StartGame();
        var picture = test.World.CreateObject("Picture");
        var image = picture.AddComponent<UiImage>();
        var network = picture.AddComponent<NetworkImage>();
        network.url = url;
        var done = false;
        for (var i = 0; i < 3000 && !done; i++)
        {
            test.Host.Step();
            done = image.Sprite?.Texture is not null || test.Logged(LogLevel.Error, "could not be downloaded");
            Thread.Sleep(1);
        }

        return image;
    }
}
