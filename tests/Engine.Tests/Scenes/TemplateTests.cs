/*
 * Checks that instantiating a template gives a live copy with its own data, while the template
 * stays as it was. The template is built with plain constructors outside any world, then
 * World.Instantiate copies it. GiftSettings has a field for each kind of value that is copied
 * differently: plain values, lists, a nested object, a shared asset, a component reference and a
 * callback list.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public sealed class TemplateTests
{
    [Fact]
    public void A_copy_carries_the_field_values_and_is_independent_of_its_template()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Gift") { Tag = "Gift", Layer = 3 };
        template.Transform.LocalPosition = new Vector2(1, 2);
        var settings = template.AddComponent<GiftSettings>();
        settings.speed = 7.5f;
        settings.colours.Add("red");
        settings.tuning.bounce = 0.4f;
        settings.shared = SharedAsset;
        // The ribbon is a child of the template, so the reference to it lies inside the copied
        // tree and must be redirected to the copied child.
        var ribbon = new SceneObject("Ribbon");
        ribbon.Transform.SetParent(template.Transform, keepWorld: false);
        settings.ribbon = ribbon.AddComponent<GiftSettings>();
        // The listener is bound to the template's component. The copy has to bind it to itself:
        // invoking the copy's list must raise its landings to 1 and leave the template's at 0.
        settings.onLanded.AddListener(settings.Land);

        var copy = host.World.Instantiate(template);
        var copied = copy.GetComponent<GiftSettings>()!;

        Assert.Equal("Gift", copy.Tag);
        Assert.Equal(3, copy.Layer);
        Assert.Equal(new Vector2(1, 2), copy.Transform.LocalPosition);
        Assert.Equal(7.5f, copied.speed);
        Assert.Equal(["red"], copied.colours);
        // An empty list is also duplicated rather than shared, and the copy has the same capacity
        // of 8.
        Assert.NotSame(settings.scratch, copied.scratch);
        Assert.Equal(8, copied.scratch.Capacity);
        Assert.Equal(0.4f, copied.tuning.bounce);
        // Assets are the exception to copying: template and copy refer to the same instance.
        Assert.Same(SharedAsset, copied.shared);

        // References inside the copied tree point at the copies, not at the template.
        Assert.NotSame(settings.ribbon, copied.ribbon);
        Assert.Same(copy.Transform.GetChild(0).SceneObject, copied.ribbon!.SceneObject);

        // Changes the copy after the first checks, so that a list or nested object still shared
        // with the template would show up there.
        copied.colours.Add("blue");
        copied.tuning.bounce = 0.9f;
        copied.onLanded.Invoke();
        Assert.Equal(["red"], settings.colours);
        Assert.Equal(0.4f, settings.tuning.bounce);
        Assert.Equal(0, settings.landings);
        Assert.Equal(1, copied.landings);

        // The template itself never came alive.
        Assert.False(settings.WasCreated);
        Assert.True(copied.WasCreated);
    }

    [Fact]
    public void Copies_of_an_inactive_template_stay_inactive_and_wake_when_shown()
    {
        var host = new HeadlessHost();
        var template = new SceneObject("Pooled");
        template.SetActive(false);
        template.AddComponent<GiftSettings>();

        var copy = host.World.Instantiate(template);
        var settings = copy.GetComponent<GiftSettings>()!;
        // Instantiating copies the inactive state too, so OnCreate is held back.
        Assert.False(settings.WasCreated);

        // Creation happens within this call; no frame is stepped before the check.
        copy.SetActive(true);
        Assert.True(settings.WasCreated);
    }

    private static readonly SharedSettingsAsset SharedAsset = new() { Name = "Shared" };

    private sealed class SharedSettingsAsset : DataAsset;

    [Serializable]
    private sealed class Tuning
    {
        public float bounce;
    }

    private sealed class GiftSettings : Component
    {
        public float speed;
        public List<string> colours = [];
        public List<string> scratch = new(8);
        public Tuning tuning = new();
        public DataAsset? shared;
        public GiftSettings? ribbon;
        public CallbackList onLanded = new();
        public int landings;

        public bool WasCreated { get; private set; }

        public void Land() => landings++;

        protected override void OnCreate() => WasCreated = true;
    }
}
