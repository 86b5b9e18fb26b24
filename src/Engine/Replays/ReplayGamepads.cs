/*
 * Stores gamepad input as differences from a kept copy of each slot, so a pad that did nothing
 * takes no bytes. On the recording side Changed asks whether there is anything to store, and Write
 * stores it and brings the copy up to date. On the playing side Read applies the stored
 * differences to the copy, and Fill hands the copy to the raw input. Write and Read must handle
 * the parts in the same order, because only the part bits tell what follows.
 */
using Engine.Input;

namespace Engine.Replays;

/// <summary>
/// The gamepad part of a recorded frame: the slots whose state changed, each with what changed (plugged in
/// or out, its name, buttons held, presses, releases, axes). Kept by both the recorder and the player, as
/// the state the next frame's changes apply to.
/// </summary>
internal sealed class ReplayGamepads
{
    /// <summary>
    /// Bits of the byte that follows a slot's index. The parts come after it from the lowest bit to
    /// the highest.
    /// </summary>
    private const byte ConnectedPart = 1;
    private const byte NamePart = 2;
    private const byte ButtonsPart = 4;
    private const byte PressesPart = 8;
    private const byte ReleasesPart = 16;
    private const byte AxesPart = 32;

    /// <summary>
    /// Connection, name, held buttons and axes carry over from frame to frame; a difference means
    /// nothing without them.
    /// </summary>
    private readonly bool[] connected = new bool[RawInput.MaxGamepads];
    private readonly string?[] names = new string?[RawInput.MaxGamepads];
    private readonly bool[][] buttons = new bool[RawInput.MaxGamepads][];
    private readonly float[][] axes = new float[RawInput.MaxGamepads][];
    /// <summary>
    /// Filled by Read alone: presses and releases are events of one frame, so Write takes them
    /// straight from the pad and keeps no copy.
    /// </summary>
    private readonly List<GamepadButton>[] presses = new List<GamepadButton>[RawInput.MaxGamepads];
    private readonly List<GamepadButton>[] releases = new List<GamepadButton>[RawInput.MaxGamepads];

    public ReplayGamepads()
    {
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            buttons[i] = new bool[RawGamepad.ButtonCount];
            axes[i] = new float[RawGamepad.AxisCount];
            presses[i] = new List<GamepadButton>(4);
            releases[i] = new List<GamepadButton>(4);
        }
    }

    /// <summary>Whether any slot differs from the state kept.</summary>
    public bool Changed(RawInput raw)
    {
        // Only compares and leaves the copy as it is; Write is what moves it on.
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            if (Parts(i, raw.Gamepads[i]) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Writes the number of changed slots, then for each its index, its part bits and the parts.
    /// Kept values are updated as they are written, so the next frame is compared with this one.
    /// </summary>
    public void Write(ReplayBytes bytes, RawInput raw)
    {
        // The count has to come first in the stream, so the slots are compared once to count them
        // and again to write them. A slot's copy changes only after its second comparison, so both
        // passes agree.
        var count = 0;
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            if (Parts(i, raw.Gamepads[i]) != 0)
            {
                count++;
            }
        }

        bytes.Unsigned((ulong)count);
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            var pad = raw.Gamepads[i];
            var parts = Parts(i, pad);
            if (parts == 0)
            {
                continue;
            }

            bytes.Byte((byte)i);
            bytes.Byte(parts);
            if ((parts & ConnectedPart) != 0)
            {
                connected[i] = pad.Connected;
                bytes.Byte(pad.Connected ? (byte)1 : (byte)0);
            }

            if ((parts & NamePart) != 0)
            {
                names[i] = pad.Name;
                // Null is written as length zero, which Read turns back into null.
                var name = pad.Name ?? string.Empty;
                bytes.Unsigned((ulong)name.Length);
                for (var c = 0; c < name.Length; c++)
                {
                    bytes.Unsigned(name[c]);
                }
            }

            if ((parts & ButtonsPart) != 0)
            {
                var held = buttons[i];
                // Held buttons are stored as the indices that flipped. If the copy holds 0 and 3
                // and the pad holds 3 and 5, this writes the count 2, then 0 and 5.
                var toggled = 0;
                for (var b = 0; b < held.Length; b++)
                {
                    toggled += held[b] != pad.ButtonsHeld[b] ? 1 : 0;
                }

                bytes.Unsigned((ulong)toggled);
                for (var b = 0; b < held.Length; b++)
                {
                    if (held[b] != pad.ButtonsHeld[b])
                    {
                        held[b] = pad.ButtonsHeld[b];
                        bytes.Unsigned((ulong)b);
                    }
                }
            }

            if ((parts & PressesPart) != 0)
            {
                WriteButtons(bytes, pad.Presses);
            }

            if ((parts & ReleasesPart) != 0)
            {
                WriteButtons(bytes, pad.Releases);
            }

            if ((parts & AxesPart) != 0)
            {
                var values = axes[i];
                // A mask of the changed axes goes first, then their values in rising order: axes 0
                // and 2 give the mask 5 and two floats. The comparison is exact, so even the
                // smallest movement is kept.
                var changed = 0;
                for (var a = 0; a < values.Length; a++)
                {
                    changed |= values[a] != pad.Axes[a] ? 1 << a : 0;
                }

                bytes.Unsigned((ulong)changed);
                for (var a = 0; a < values.Length; a++)
                {
                    if ((changed & (1 << a)) != 0)
                    {
                        values[a] = pad.Axes[a];
                        bytes.Single(values[a]);
                    }
                }
            }
        }
    }

    /// <summary>A frame without pad changes: the presses and releases of the frame before are over.</summary>
    public void ClearPresses()
    {
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            presses[i].Clear();
            releases[i].Clear();
        }
    }

    /// <summary>
    /// The mirror of Write, applied to the kept copy. Frames must be read in order with none left
    /// out, since flips and omitted values build on the earlier ones.
    /// </summary>
    public void Read(ReplayReader reader)
    {
        // Done for all slots up front, because a slot this frame does not mention must lose its
        // old presses too.
        ClearPresses();

        // The count may equal MaxGamepads, hence the plus one; a slot index must stay below it.
        var count = reader.Small(RawInput.MaxGamepads + 1);
        for (var n = 0; n < count; n++)
        {
            var i = reader.Small(RawInput.MaxGamepads);
            var parts = reader.Byte();
            if ((parts & ConnectedPart) != 0)
            {
                connected[i] = reader.Byte() != 0;
            }

            if ((parts & NamePart) != 0)
            {
                var length = reader.Small(1024);
                var name = new char[length];
                for (var c = 0; c < length; c++)
                {
                    name[c] = (char)reader.Small(char.MaxValue + 1);
                }

                names[i] = length == 0 ? null : new string(name);
            }

            if ((parts & ButtonsPart) != 0)
            {
                var held = buttons[i];
                var toggled = reader.Small(held.Length + 1);
                for (var t = 0; t < toggled; t++)
                {
                    var b = reader.Small(held.Length);
                    // A flip, not a value: the stream names only the buttons that changed.
                    held[b] = !held[b];
                }
            }

            if ((parts & PressesPart) != 0)
            {
                ReadButtons(reader, presses[i]);
            }

            if ((parts & ReleasesPart) != 0)
            {
                ReadButtons(reader, releases[i]);
            }

            if ((parts & AxesPart) != 0)
            {
                var values = axes[i];
                // A mask over n axes is below 1 << n; with 6 axes the highest is 63.
                var changed = reader.Small(1 << values.Length);
                for (var a = 0; a < values.Length; a++)
                {
                    if ((changed & (1 << a)) != 0)
                    {
                        values[a] = reader.Single();
                    }
                }
            }
        }
    }

    /// <summary>Gives the source's raw state the slots as they stand.</summary>
    public void Fill(RawInput raw)
    {
        for (var i = 0; i < RawInput.MaxGamepads; i++)
        {
            var pad = raw.Gamepads[i];
            pad.Connected = connected[i];
            pad.Name = names[i];
            Array.Copy(buttons[i], pad.ButtonsHeld, pad.ButtonsHeld.Length);
            Array.Copy(axes[i], pad.Axes, pad.Axes.Length);
            // Appended, while the held state above is overwritten: events already in the pad's
            // lists stay there, so the lists should be empty before this call.
            pad.Presses.AddRange(presses[i]);
            pad.Releases.AddRange(releases[i]);
        }
    }

    /// <summary>
    /// The part bits for what differs between the pad and the kept slot, or 0 when there is nothing
    /// to write. Changed and Write both rely on it, so they cannot disagree.
    /// </summary>
    private byte Parts(int slot, RawGamepad pad)
    {
        byte parts = 0;
        if (pad.Connected != connected[slot])
        {
            parts |= ConnectedPart;
        }

        if (!string.Equals(pad.Name, names[slot], StringComparison.Ordinal))
        {
            parts |= NamePart;
        }

        var held = buttons[slot];
        for (var b = 0; b < held.Length; b++)
        {
            if (held[b] != pad.ButtonsHeld[b])
            {
                parts |= ButtonsPart;
                // One difference settles the bit; Write works out which buttons they are.
                break;
            }
        }

        // Events count by being there, not by comparison: a button pressed and released within one
        // frame leaves the held state as it was.
        if (pad.Presses.Count > 0)
        {
            parts |= PressesPart;
        }

        if (pad.Releases.Count > 0)
        {
            parts |= ReleasesPart;
        }

        var values = axes[slot];
        for (var a = 0; a < values.Length; a++)
        {
            if (values[a] != pad.Axes[a])
            {
                parts |= AxesPart;
                break;
            }
        }

        return parts;
    }

    /// <summary>
    /// The count, then the buttons in the order they happened; a button listed twice is written
    /// twice.
    /// </summary>
    private static void WriteButtons(ReplayBytes bytes, List<GamepadButton> list)
    {
        bytes.Unsigned((ulong)list.Count);
        for (var i = 0; i < list.Count; i++)
        {
            bytes.Unsigned((ulong)list[i]);
        }
    }

    /// <summary>
    /// Adds to the list without emptying it; Read has already done that through ClearPresses.
    /// </summary>
    private static void ReadButtons(ReplayReader reader, List<GamepadButton> into)
    {
        var count = reader.Small(64);
        for (var i = 0; i < count; i++)
        {
            into.Add((GamepadButton)reader.Small(RawGamepad.ButtonCount));
        }
    }
}
