/*
 * Checks that VersionText writes the application version into the UiText beside it, and only warns
 * when there is none.
 */
using Engine.Logging;
using Engine.UI;
using Tallowick.Notifications;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Notifications;

public sealed class VersionTextTests
{
    [Fact]
    public void The_label_shows_v_and_the_application_version_once_started()
    {
        using var test = new TestWorld();
        test.World.Device.ApplicationVersion = "1.4.2";
        var label = test.World.CreateObject("Version");
        var text = label.AddComponent<UiText>();
        label.AddComponent<VersionText>();

        // The version and the text element are both in place before this first frame, because the
        // label is filled in when the component starts.
        test.Host.Step();

        Assert.Equal("v1.4.2", text.Text);
    }

    [Fact]
    public void Without_a_text_element_it_warns_and_does_nothing()
    {
        using var test = new TestWorld();
        test.World.CreateObject("Version").AddComponent<VersionText>();

        test.Host.Step();

        Assert.True(test.Logged(LogLevel.Warning, "needs a text element"));
    }
}
