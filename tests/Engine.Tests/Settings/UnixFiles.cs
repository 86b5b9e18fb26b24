using System.Runtime.InteropServices;

namespace Engine.Tests.Settings;

/// <summary>File-system situations a test cannot make with the managed API: pipes and files the process may not read.</summary>
internal static partial class UnixFiles
{
    public static bool Available => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS();

    public static void MakeFifo(string path)
    {
        if (mkfifo(path, Convert.ToUInt32("600", 8)) != 0)
        {
            throw new IOException($"mkfifo {path} failed with error {Marshal.GetLastPInvokeError()}");
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> with the file permissions of an ordinary user. Root reads any file
    /// whatever its mode, so as root the action runs on its own thread with the file-system user changed
    /// to nobody (Linux only), which drops that override for that thread.
    /// </summary>
    public static void AsOrdinaryUser(Action action)
    {
        if (geteuid() != 0)
        {
            action();
            return;
        }

        Assert.SkipUnless(OperatingSystem.IsLinux(), "Needs Linux to drop root's file permissions for a thread.");
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            const uint nobody = 65534;
            setfsuid(nobody);
            try
            {
                action();
            }
            catch (Exception exception)
            {
                failure = exception;
            }
            finally
            {
                setfsuid(0);
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            throw new AggregateException(failure);
        }
    }

    [LibraryImport("libc", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int mkfifo(string path, uint mode);

    [LibraryImport("libc")]
    private static partial uint geteuid();

    [LibraryImport("libc")]
    private static partial int setfsuid(uint fsuid);
}
