using Engine.Animation;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Animation;

/// <summary>A headless world with one live object carrying an animator for the given controller.</summary>
internal sealed class AnimatorFixture
{
    /// <param name="setup">Runs before the first update, to set parameters the default state already tests.</param>
    public AnimatorFixture(AnimatorController controller, float frameSeconds = 0.1f, Action<Animator>? setup = null)
    {
        Host = new HeadlessHost(frameSeconds: frameSeconds);
        Object = Host.World.CreateObject("Hero");
        Animator = Object.AddComponent<Animator>();
        Animator.Controller = controller;
        setup?.Invoke(Animator);

        // The first frame starts the component and enters the default state; no time passes in it.
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public SceneObject Object { get; }

    public Animator Animator { get; }

    public string State => Animator.GetCurrentStateInfo().Name;

    public void Step(int frames = 1) => Host.Step(frames);
}
