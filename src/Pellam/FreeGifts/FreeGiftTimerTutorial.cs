using Engine.Scenes;
using Tallowick;
using Tallowick.DataBinding;
using Tallowick.Timing;

/// <summary>
/// Brings the first free gift closer, once per installation, by the number of seconds the remote
/// configuration gives under <see cref="dataKey"/> (or the shipped default). A later change of that value
/// never shortens a wait again.
/// </summary>
public sealed class FreeGiftTimerTutorial : Component, IBindable
{
    /// <summary>The gift timer to bring closer.</summary>
    public DateTimeTimer? timer;

    /// <summary>The data-binding key that supplies the seconds.</summary>
    public string dataKey = FreeGifts.TIMER_PUNCH_KEY;

    /// <summary>The stored integer that records that the shortening happened.</summary>
    public string prefsKey = FreeGifts.TUTORIAL_PREFS_KEY;

    /// <summary>The seconds last read.</summary>
    public float value;

    private bool bound;

    public void UpdateBindData()
    {
        value = ReadSeconds(DataBindingManager.Get(dataKey));
        if (PersistentData.GetInt(prefsKey, 0) != 0 || timer is null)
        {
            return;
        }

        PersistentData.SetInt(prefsKey, 1);
        timer.PunchTimer(value);
    }

    protected override void OnCreate()
    {
        if (DataBindingManager.ContainsKey(dataKey))
        {
            UpdateBindData();
            return;
        }

        DataBindingManager.Bind(dataKey, this);
        bound = true;
    }

    protected override void OnDestroy()
    {
        if (bound)
        {
            DataBindingManager.Unbind(dataKey, this);
            bound = false;
        }
    }

    // Remote values arrive as whichever number the configuration holds; anything else reads as no shortening.
    private static float ReadSeconds(object? bound) => bound switch
    {
        float single when float.IsFinite(single) && single > 0f => single,
        double number when double.IsFinite(number) && number > 0d => (float)number,
        int whole when whole > 0 => whole,
        long whole when whole > 0 => whole,
        _ => 0f,
    };
}
