using System.Numerics;
using Engine.Core;
using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Control.UserInput.CrossPlatform;

namespace Tallowick.Control.UserInput;

/// <summary>
/// Axes from the tilt sensor ("XAxis", "YAxis", "ZAxis"), computed once a frame; buttons and the pointer
/// come from the virtual input registry. A device without a sensor (a desktop) reports so through
/// <see cref="HasAccelerometer"/> and falls back to the engine's "Horizontal" and "Vertical" axes, or
/// to 0 with <see cref="disableIfHasNoAccelerometer"/>. Not switched off by the input controller.
/// </summary>
public sealed class AccelerometerInput : DataAsset, IInput, IContentAsset
{
    public const string X_AXIS = "XAxis";
    public const string Y_AXIS = "YAxis";
    public const string Z_AXIS = "ZAxis";
    public const string HORIZONTAL_AXIS = "Horizontal";
    public const string VERTICAL_AXIS = "Vertical";

    private const long NotCalculated = long.MinValue;

    /// <summary>If we should debug this object.</summary>
    public bool debug;

    /// <summary>If we should read the raw values from the accelerometer or translate them.</summary>
    public bool readRawValues;

    /// <summary>Read the sensor even when the device reports none (for remote testing tools that feed it).</summary>
    public bool accelerometerOverride;

    /// <summary>Disable axis input if no accelerometer found.</summary>
    public bool disableIfHasNoAccelerometer;

    private long lastCalculationFrame = NotCalculated;
    private Vector3 axisInput;

    /// <summary>The device reports a tilt sensor.</summary>
    public bool HasAccelerometer => GameWorld.Current?.Input.AccelerometerPresent ?? false;

    public Vector3 mousePosition => VirtualInputRegistry.MousePosition;

    /// <summary>The tilt as a vector, each part from -1 to 1 when translated.</summary>
    public static Vector3 Translate(Vector3 acceleration)
    {
        var (ax, ay, az) = (acceleration.X, acceleration.Y, acceleration.Z);
        return new Vector3(
            MathF.Atan2(ax, -ay) / MathF.PI,
            MathF.Atan2(-ax, MathF.Sqrt(ay * ay + az * az)) / MathF.PI,
            MathF.Atan2(az, -ay) / MathF.PI);
    }

    public float GetAxis(string axis)
    {
        Calculate();
        return axis switch
        {
            X_AXIS => axisInput.X,
            Y_AXIS => axisInput.Y,
            Z_AXIS => axisInput.Z,
            _ => throw new ArgumentException("Selected axis " + axis + " does not exist", nameof(axis)),
        };
    }

    public float GetAxisRaw(string axis) => GetAxis(axis);

    public bool GetButton(string buttonName) => VirtualInputRegistry.GetButton(buttonName);

    public bool GetButtonDown(string buttonName) => VirtualInputRegistry.GetButtonDown(buttonName);

    public bool GetButtonUp(string buttonName) => VirtualInputRegistry.GetButtonUp(buttonName);

    public void ReadContent(AssetReader reader)
    {
        debug = reader.GetBool(nameof(debug), debug);
        readRawValues = reader.GetBool(nameof(readRawValues), readRawValues);
        accelerometerOverride = reader.GetBool(nameof(accelerometerOverride), accelerometerOverride);
        disableIfHasNoAccelerometer = reader.GetBool(nameof(disableIfHasNoAccelerometer), disableIfHasNoAccelerometer);
    }

    private void Calculate()
    {
        var world = GameWorld.Current;
        if (world is null)
        {
            return;
        }

        var frame = world.Time.FrameCount;
        if (frame == lastCalculationFrame)
        {
            return;
        }

        lastCalculationFrame = frame;
        var input = world.Input;
        if (input.AccelerometerPresent || accelerometerOverride)
        {
            // With the override but no reading there is nothing to translate: an absent reading is not a
            // level device, so the last values stay.
            if (input.Acceleration is { } acceleration)
            {
                axisInput = readRawValues ? acceleration : Translate(acceleration);
            }
        }
        else if (!disableIfHasNoAccelerometer)
        {
            axisInput = new Vector3(input.Axes.GetAxis(HORIZONTAL_AXIS), input.Axes.GetAxis(VERTICAL_AXIS), 0f);
        }

        if (debug)
        {
            Log.Info("Accelerator Input: " + axisInput);
        }
    }
}
