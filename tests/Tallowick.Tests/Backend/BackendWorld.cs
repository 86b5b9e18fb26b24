using Engine.Logging;
using Tallowick.Backend;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Backend;

/// <summary>
/// A headless world whose services start the backend against <c>address</c>, as the game's services do,
/// recording every login event and "app_start" answer. Frames are stepped by hand; the service answers on
/// its own threads meanwhile, so waiting steps frames with short real pauses between them.
/// </summary>
public sealed class BackendWorld : IDisposable
{
    public const int WaitFrames = 1500;

    private readonly bool ownsFolder;

    public BackendWorld(Uri? address, string? dataPath = null, HttpMessageHandler? transport = null, Action? beforeStart = null)
    {
        ownsFolder = dataPath is null;
        Test = new TestWorld(dataPath ?? Directory.CreateTempSubdirectory("tallowick-backend-").FullName);
        BackendManager.ServiceAddress = address;
        BackendManager.Transport = transport;
        MainThread = Environment.CurrentManagedThreadId;
        AccountManager.OnAccountLogin.AddListener(Logins.Add);
        CloudFunction.OnAppStart.AddListener(AppStarts.Add);
        beforeStart?.Invoke();
        var core = Test.AddCoreObject();
        core.AddComponent<BackendStartup>();
        Step();
    }

    public TestWorld Test { get; }

    public int MainThread { get; }

    /// <summary>True while a frame runs.</summary>
    public bool InFrame { get; private set; }

    public List<bool> Logins { get; } = [];

    public List<AppStartResult> AppStarts { get; } = [];

    public static AccountManager Accounts => AccountManager.Instance!;

    public static CloudFunction Functions => CloudFunction.Instance!;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            InFrame = true;
            Test.Host.Step();
            InFrame = false;
        }
    }

    /// <summary>Steps frames until <paramref name="done"/> holds; false when it never did.</summary>
    public bool RunUntil(Func<bool> done, int maxFrames = WaitFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return true;
            }

            Step();
            Thread.Sleep(2);
        }

        return done();
    }

    /// <summary>Runs <paramref name="start"/> and steps frames until its callback set the result.</summary>
    public T Await<T>(Action<Action<T>> start) where T : class
    {
        T? result = null;
        start(value => result = value);
        Assert.True(RunUntil(() => result is not null), "the call never ended");
        return result!;
    }

    public bool Logged(string fragment)
    {
        foreach (var line in Test.Lines)
        {
            if (line.Message.Contains(fragment, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    public bool Logged(LogLevel level, string fragment) => Test.Logged(level, fragment);

    /// <summary>Quits (settings written) and starts a new world on the same data folder, as a relaunch.</summary>
    public BackendWorld Relaunch(Uri? address)
    {
        Test.World.Quit();
        Test.Dispose();
        return new BackendWorld(address, Test.DataPath);
    }

    public void Dispose()
    {
        Test.World.Quit();
        Test.Dispose();
        if (ownsFolder)
        {
            try
            {
                Directory.Delete(Test.DataPath, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
