using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Duskward.Host.Tests;

/// <summary>
/// A save is on the disk once it returns: the new file is flushed, renamed over the old one, and then the folder
/// holding the name is flushed too (as careful databases do), so a power cut just after a save cannot bring back
/// the old file or lose both. Seen from outside through the system calls the game makes (strace; left out where
/// it is not installed).
/// </summary>
public sealed class DurableSaveTests : IDisposable
{
    private readonly string _dir = Directory.CreateDirectory(Path.Combine(Path.GetTempPath(), "duskward-durable-" + Guid.NewGuid().ToString("N"))).FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void After_the_rename_of_a_save_its_folder_is_flushed()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/usr/bin/strace")) return;
        string prefs = Path.Combine(_dir, "p.json"), trace = Path.Combine(_dir, "trace");
        var psi = new ProcessStartInfo("/usr/bin/strace") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-f", "-e", "trace=openat,rename,renameat,renameat2,fsync,close", "-o", trace,
                                  "dotnet", Path.Combine(AppContext.BaseDirectory, "Duskward.dll"), "--headless", "--frames", "3", "--prefs", prefs })
            psi.ArgumentList.Add(a);
        using (var p = Process.Start(psi)!)
        {
            p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0 && !File.Exists(trace)) return;   // strace cannot trace here (no ptrace)
            Assert.Equal(0, p.ExitCode);
        }
        var lines = File.ReadAllLines(trace);
        int rename = Array.FindIndex(lines, l => Regex.IsMatch(l, $@"rename\w*\(.*""{Regex.Escape(prefs)}""") && l.EndsWith("= 0"));
        Assert.True(rename >= 0, "the save was renamed into place");
        string? folderFd = null;
        for (int i = rename + 1; i < lines.Length && folderFd is null; i++)
            if (Regex.Match(lines[i], $@"openat\(AT_FDCWD, ""{Regex.Escape(_dir)}"", O_RDONLY\|O_DIRECTORY\) = (\d+)") is { Success: true } m) folderFd = m.Groups[1].Value;
        Assert.True(folderFd is not null, "the save's folder was opened after the rename");
        Assert.Contains(lines.Skip(rename), l => Regex.IsMatch(l, $@"fsync\({folderFd}\)\s*= 0"));
    }
}
