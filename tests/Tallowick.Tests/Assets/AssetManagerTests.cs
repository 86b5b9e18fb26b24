/*
 * Checks the two readiness stages of AssetManager and the order in which its look-ups return
 * assets. Resources are ready once a TestWorld has run its start-up, whereas assets wait for the
 * manager on the core object to start during a host step. The manager is reached through static
 * members, so a test creates its TestWorld first and disposes it at the end.
 */
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Assets;

public sealed class AssetManagerTests
{
    [Fact]
    public void Resources_are_ready_before_the_first_scene_and_assets_once_the_manager_starts()
    {
        using var test = new TestWorld();
        Assert.True(AssetManager.ResourcesLoaded);
        Assert.False(AssetManager.AssetsReady);

        var resourcesSeen = false;
        AssetManager.InvokeOnResourcesLoaded(() => resourcesSeen = true);
        // Registering after the stage has been reached runs the action inside the call, with no
        // step needed.
        Assert.True(resourcesSeen);

        var order = new List<int>();
        AssetManager.InvokeOnAssetsLoaded(() => order.Add(1));
        AssetManager.InvokeOnAssetsLoaded(() => order.Add(2));
        test.AddCoreObject();
        // Adding the core object does not start its manager; the queued actions run during the
        // next step, in the order they were registered.
        Assert.Empty(order);

        test.Host.Step();
        Assert.True(AssetManager.AssetsReady);
        Assert.Equal([1, 2], order);
        AssetManager.InvokeOnAssetsLoaded(() => order.Add(3));
        Assert.Equal([1, 2, 3], order);
    }

    [Fact]
    public void A_readiness_callback_that_fails_is_logged_and_the_later_ones_still_run()
    {
        using var test = new TestWorld();
        var order = new List<int>();
        AssetManager.InvokeOnAssetsLoaded(() => order.Add(1));
        AssetManager.InvokeOnAssetsLoaded(() => throw new InvalidOperationException("listener broke"));
        AssetManager.InvokeOnAssetsLoaded(() => order.Add(3));

        test.StartGame();

        Assert.Equal([1, 3], order);
        Assert.True(AssetManager.AssetsReady);
        Assert.True(test.Logged(LogLevel.Error, "listener broke"));
    }

    [Fact]
    public void Look_ups_list_matching_resources_before_matching_content()
    {
        // Start-up is skipped so that Initialize receives only the resources named here and the
        // exact lists below hold.
        using var test = new TestWorld(runStartup: false);
        var resource = new Key { id = 1, Name = "Resource" };
        var packed = new Key { id = 2, Name = "Packed" };
        var other = new Tallowick.Entities.Points { Name = "Lives" };
        AssetManager.Initialize([resource, other]);
        var packer = new Engine.Scenes.SceneObject("Packer").AddComponent<AssetPacker>();
        packer.assets.Add(packed);
        // The packed key reaches the manager only through the packer, never through Initialize,
        // which is why it counts as content and not as a resource.
        test.World.Instantiate(packer.SceneObject);

        Assert.Equal([resource, packed], AssetManager.LoadAll<Key>());
        Assert.Equal([packed], AssetManager.LoadAllContent<Key>());
        Assert.Equal([resource], AssetManager.LoadAllResources<Key>());
        Assert.Equal([other], AssetManager.LoadAll<Tallowick.Entities.Points>());
    }

    [Fact]
    public void An_empty_action_is_logged_and_not_registered()
    {
        using var test = new TestWorld(runStartup: false);
        AssetManager.InvokeOnAssetsLoaded(null);
        AssetManager.InvokeOnResourcesLoaded(null);
        Assert.Equal(2, test.Count(LogLevel.Error));
        Assert.True(test.Logged(LogLevel.Error, "Can't invoke an empty action"));

        AssetManager.Initialize([]);
        test.StartGame();
        // The count is still 2 after both stages have passed, so neither null was queued to fail
        // later.
        Assert.Equal(2, test.Count(LogLevel.Error));
    }
}
