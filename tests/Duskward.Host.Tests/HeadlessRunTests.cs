namespace Duskward.Host.Tests;

/// <summary>
/// A headless run is the same run on an idle machine and on a loaded one: one seed and one input give one
/// outcome, in the time its own work takes. (That every playthrough repeats is checked by CI, which runs each
/// twice with one seed.)
/// </summary>
public sealed class HeadlessRunTests
{
    [Fact]
    public async Task A_headless_run_makes_what_it_needs_on_its_own_thread()
    {
        // A headless run used to start the window's makers of sounds and textures (a thread a core) and the
        // ahead-of-time compilation, then wait in its first frame for the menu's music from one of them: on a
        // loaded machine its length was the other threads' luck. /proc lists a running process's threads by name.
        if (!Directory.Exists("/proc/self/task")) return;
        string dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "duskward-threads-" + Guid.NewGuid().ToString("N"))).FullName;
        using var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "Duskward.dll"), "--headless", "--frames", "600", "--prefs", Path.Combine(dir, "p.json") },
            RedirectStandardOutput = true, RedirectStandardError = true,
            Environment = { ["XDG_CACHE_HOME"] = dir },
        })!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        var seen = new HashSet<string>();
        while (!p.HasExited)
        {
            try
            {
                foreach (string task in Directory.GetDirectories($"/proc/{p.Id}/task"))
                    try { seen.Add(File.ReadAllText(Path.Combine(task, "comm")).Trim()); } catch (IOException) { }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
            Thread.Yield();
        }
        await p.WaitForExitAsync();
        Directory.Delete(dir, true);
        Assert.True(p.ExitCode == 0, await output + await errors);
        Assert.Contains(".NET Finalizer", seen);   // the listing worked
        Assert.DoesNotContain(seen, n => n.StartsWith("Asset maker", StringComparison.Ordinal));
    }
}
