using System.Diagnostics;
using KwRacer.ProfileProbe;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace KwRacer.Game.Tests;

/// <summary>A game killed at any moment around an event that saves several values leaves the profile before or after it.</summary>
public sealed class KilledSaveTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>Kills per event, each after a different time into the probe's saving.</summary>
    private const int Moments = 8;

    private readonly string folder = Directory.CreateTempSubdirectory("kwracer-killed-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void AKillAtAnyMomentLeavesTheStateBeforeOrAfterEveryEvent()
    {
        var outcomes = new List<string>();
        Parallel.ForEach(ProfileEvents.Kinds, kind =>
        {
            for (int moment = 0; moment < Moments; moment++)
            {
                string outcome = KillDuring(kind, moment);
                lock (outcomes) outcomes.Add(outcome);
            }
        });
        int before = outcomes.Count(o => o == "before"), after = outcomes.Count(o => o == "after");
        output.WriteLine($"kills={outcomes.Count} before={before} after={after} other={outcomes.Count - before - after}");
        Assert.All(outcomes, outcome => Assert.True(outcome is "before" or "after", outcome));
    }

    /// <summary>
    /// Starts the probe saving the event, kills it after a time that grows with the moment, and judges the profile:
    /// "before", "after", or what is wrong.
    /// </summary>
    private string KillDuring(string kind, int moment)
    {
        string path = Path.Combine(folder, $"{kind} {moment}", "profile.db");
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string a in new[] { Path.Combine(AppContext.BaseDirectory, "KwRacer.ProfileProbe.dll"), "event", kind, path }) info.ArgumentList.Add(a);
        using Process probe = Process.Start(info)!;
        Task<string> errors = probe.StandardError.ReadToEndAsync();
        string? before = Answer(probe, "before "), after = Answer(probe, "after ");
        if (before is null || after is null)
        {
            probe.WaitForExit();
            return $"{kind}: the probe did not start saving: {errors.Result}";
        }
        Thread.Sleep(moment * 7);
        probe.Kill();
        probe.WaitForExit();
        if (before == after) return $"{kind}: the event changed nothing";
        string check = ProfileEvents.IntegrityCheck(path);
        if (check != "ok") return $"{kind} killed at moment {moment}: integrity check says {check}";
        string state = ProfileEvents.Contents(path);
        return state == before ? "before" : state == after ? "after" : $"{kind} killed at moment {moment}: a mix\n  {state}\nis neither\n  {before}\nnor\n  {after}";
    }

    private static string? Answer(Process probe, string prefix) =>
        probe.StandardOutput.ReadLine() is { } line && line.StartsWith(prefix, StringComparison.Ordinal) ? line[prefix.Length..] : null;
}
