/*
 * Checks which texts DeviceSecret accepts as a device secret, and that GetOrCreate keeps a
 * well-formed stored one but replaces a malformed one.
 */
using Engine.Settings;
using Tallowick.Backend;

namespace Tallowick.Tests.Backend;

public sealed class DeviceSecretTests
{
    /// <summary>
    /// The last three texts are all 32 characters long, so '=' and '/' are refused for the
    /// character and not for the length.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("short-id", false)]
    [InlineData("0123456789abcdef0123456789abcdef", true)]
    [InlineData("0123456789abcdef0123456789abcde=", false)]
    [InlineData("0123456789abcdef0123456789abcde/", false)]
    public void Only_what_the_service_accepts_counts_as_a_device_secret(string text, bool wellFormed) =>
        Assert.Equal(wellFormed, DeviceSecret.IsWellFormed(text));

    [Fact]
    public void A_secret_is_made_once_and_a_damaged_one_is_replaced()
    {
        var settings = new StoredSettings();
        var made = DeviceSecret.GetOrCreate(settings);
        Assert.Equal(made, DeviceSecret.GetOrCreate(settings));
        Assert.NotEqual(made, DeviceSecret.GetOrCreate(new StoredSettings()));

        // Overwrites the stored secret with a malformed one, which the next GetOrCreate must not
        // return.
        settings.SetString(DeviceSecret.DEVICE_ID_KEY, "edited by hand");
        var replaced = DeviceSecret.GetOrCreate(settings);
        Assert.True(DeviceSecret.IsWellFormed(replaced));
        Assert.Equal(43, replaced.Length);
    }
}
