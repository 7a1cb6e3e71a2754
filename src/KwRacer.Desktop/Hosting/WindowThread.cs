using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.ExceptionServices;

namespace KwRacer.Desktop;

/// <summary>
/// The one thread a window kept between runs is used from. Its GL context is current only on the thread that
/// opened it, while runs may come from any thread (test runners hand each test to a pool thread), so each
/// run is carried out here while its caller waits.
/// </summary>
internal static class WindowThread
{
    private static readonly BlockingCollection<Action> work = new();
    private static readonly Thread thread = Start();

    /// <summary>Runs <paramref name="job"/> on the window thread, in the caller's culture, and rethrows what it throws.</summary>
    public static void Invoke(Action job)
    {
        if (Thread.CurrentThread == thread)
        {
            job();
            return;
        }
        CultureInfo culture = CultureInfo.CurrentCulture, uiCulture = CultureInfo.CurrentUICulture;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                CultureInfo.CurrentCulture = culture;
                CultureInfo.CurrentUICulture = uiCulture;
                job();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
    }

    private static Thread Start()
    {
        // A background thread, so a process that keeps its window still ends when its own work does.
        var started = new Thread(() =>
        {
            foreach (Action job in work.GetConsumingEnumerable()) job();
        }) { IsBackground = true, Name = "Window" };
        started.Start();
        return started;
    }
}
