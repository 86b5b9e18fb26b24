/*
 * Turns one configured event into a call to AnalyticsReports.LogEvent. The overload that takes a
 * name stores it and hands over to the parameterless one, which checks the sign-in, converts each
 * entry through Build and sends the results in array order. With debug set, a second pass over the
 * same entries writes what was sent to the log.
 */
using System.Globalization;
using System.Text;
using Engine.Logging;
using Engine.Scenes;

namespace Tallowick.Backend.Analytics;

/// <summary>
/// Sends one analytics event, by <see cref="eventName"/>, with the parameters the scene gave it: fixed
/// values, or the current values of trackable fields read at the moment of sending. Nothing is sent while
/// the player is not signed in.
/// </summary>
public class AnalyticsEventTracker : Component
{
    public const string UNSUPPORTED_FIELD = "Trackable parameter field type unsupported";

    public bool debug;

    public string eventName = string.Empty;

    public AnalyticsTrackableParameter[] trackableParameters = [];

    /// <summary>
    /// The name replaces the one set in the scene before the sign-in check, so later calls without
    /// a name use it too, even if this call sends nothing.
    /// </summary>
    public void TriggerEvent(string eventName)
    {
        this.eventName = eventName;
        TriggerEvent();
    }

    public void TriggerEvent()
    {
        // An event raised while signed out is dropped, not queued for a later sign-in.
        if (!AccountManager.IsLoggedIn)
        {
            return;
        }

        if (trackableParameters.Length == 0)
        {
            AnalyticsReports.LogEvent(eventName);
            if (debug)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "Analytics event {0} sent", eventName));
            }

            return;
        }

        var parameters = new List<AnalyticsParameter>(trackableParameters.Length);
        foreach (var entry in trackableParameters)
        {
            parameters.Add(Build(entry));
        }

        AnalyticsReports.LogEvent(eventName, parameters);
        if (debug)
        {
            var line = new StringBuilder();
            line.Append(CultureInfo.InvariantCulture, $"Analytics event: {eventName}");
            foreach (var entry in trackableParameters)
            {
                // Fields are read again here, after sending, so a value that changes between the
                // two reads is logged as it is now.
                var shown = entry.isStaticValue ? StaticValue(entry) : entry.field?.GetValue();
                line.Append('\n').Append(CultureInfo.InvariantCulture, $"Parameter name: {entry.parameterName} Value: {Convert.ToString(shown, CultureInfo.InvariantCulture) ?? string.Empty}");
            }

            Log.Info(line.ToString());
        }
    }

    private static AnalyticsParameter Build(AnalyticsTrackableParameter entry)
    {
        if (entry.isStaticValue)
        {
            return entry.valueType switch
            {
                AnalyticsValueType.Int => AnalyticsParameter.Integer(entry.parameterName, entry.intValue),
                AnalyticsValueType.Float => AnalyticsParameter.Double(entry.parameterName, entry.floatValue),
                _ => AnalyticsParameter.Text(entry.parameterName, entry.stringValue),
            };
        }

        // Chosen by the value's runtime type: an int 3 goes out as the long 3, a float 0.5 as a
        // double. A missing field or a null value still sends the parameter's name, with no value.
        // Any other type, such as bool, throws before LogEvent is reached, so the whole event
        // stays unsent.
        return entry.field?.GetValue() switch
        {
            null => AnalyticsParameter.Text(entry.parameterName, null),
            string text => AnalyticsParameter.Text(entry.parameterName, text),
            float number => AnalyticsParameter.Double(entry.parameterName, number),
            double number => AnalyticsParameter.Double(entry.parameterName, number),
            int number => AnalyticsParameter.Integer(entry.parameterName, number),
            long number => AnalyticsParameter.Integer(entry.parameterName, number),
            byte number => AnalyticsParameter.Integer(entry.parameterName, number),
            _ => throw new InvalidOperationException(UNSUPPORTED_FIELD),
        };
    }

    /// <summary>
    /// Keep these cases in step with the static ones in Build, or the log will show a different
    /// value from the one sent.
    /// </summary>
    private static object? StaticValue(AnalyticsTrackableParameter entry) => entry.valueType switch
    {
        AnalyticsValueType.Int => entry.intValue,
        AnalyticsValueType.Float => entry.floatValue,
        _ => entry.stringValue,
    };
}
