using Engine.UI;
using Engine.Scenes;
using Tallowick.Timing;
using ITimer = Tallowick.Timing.ITimer;

namespace Tallowick.UI;

/// <summary>Shows a timer's value as a fraction of <see cref="maxTime"/> on a filled image and a slider on its object.</summary>
public sealed class TimerSliderDisplay : Component, IFrameUpdate
{
    public const float DefaultMaxTime = 10f;

    /// <summary>The timer object that we want to use (a timer, or an object that carries one).</summary>
    public object? timerObject;

    /// <summary>Max time for percent values, in seconds.</summary>
    public float maxTime = DefaultMaxTime;

    private UiImage? image;
    private Slider? slider;

    public ITimer? Timer { get; private set; }

    void IFrameUpdate.OnFrame()
    {
        if (Timer is null)
        {
            return;
        }

        var fraction = maxTime == 0 ? 0f : Timer.TimeValue / maxTime;
        if (image is not null)
        {
            image.FillAmount = fraction;
        }

        if (slider is not null)
        {
            slider.Value = fraction;
        }
    }

    protected override void OnCreate()
    {
        image = GetComponent<UiImage>();
        slider = GetComponent<Slider>();
        Timer = InterfaceReference.Resolve<ITimer>(ref timerObject);
    }
}
