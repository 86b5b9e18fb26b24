using System.Runtime.InteropServices;
using Engine.Core;
using Engine.Logging;

namespace Pellam.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (shutdown, Ctrl+C, logout) end the game the way closing the window does:
/// the loop stops after the frame in progress, stored settings are saved, the report is written, and the
/// process exits with the conventional code, 128 plus the signal's number. A second signal while that is
/// under way is left to its default action, so a game that hangs can still be stopped.
/// </summary>
public sealed class ShutdownSignals : IDisposable
{
    private const int SIGHUP_NUMBER = 1;
    private const int SIGINT_NUMBER = 2;
    private const int SIGTERM_NUMBER = 15;
    private const int SIGNAL_EXIT_BASE = 128;

    private readonly List<PosixSignalRegistration> registrations = [];
    private int received;
    private GameWorld? world;

    public ShutdownSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
            }
            catch (PlatformNotSupportedException)
            {
                // A platform without this signal cannot send it either.
            }
        }
    }

    /// <summary>The number of the signal that asked the game to stop, or 0.</summary>
    public int Received => Volatile.Read(ref received);

    /// <summary>The exit code the signal calls for; 0 when none came.</summary>
    public int ExitCode => Received == 0 ? 0 : SIGNAL_EXIT_BASE + Received;

    /// <summary>The world to stop; a signal that came before it existed stops it at once.</summary>
    public void Attach(GameWorld running)
    {
        Volatile.Write(ref world, running);
        if (Received != 0)
        {
            running.MainThread.Post(running.Device.Quit);
        }
    }

    public void Dispose()
    {
        foreach (var registration in registrations)
        {
            registration.Dispose();
        }

        registrations.Clear();
    }

    private void OnSignal(PosixSignalContext context)
    {
        var number = context.Signal switch
        {
            PosixSignal.SIGHUP => SIGHUP_NUMBER,
            PosixSignal.SIGINT => SIGINT_NUMBER,
            _ => SIGTERM_NUMBER,
        };
        if (Interlocked.CompareExchange(ref received, number, 0) != 0)
        {
            return;
        }

        context.Cancel = true;
        Log.Info($"{context.Signal} received: saving and quitting.");
        if (Volatile.Read(ref world) is { } target)
        {
            target.MainThread.Post(target.Device.Quit);
        }
    }
}
