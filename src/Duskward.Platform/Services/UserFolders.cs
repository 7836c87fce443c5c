namespace Duskward.Platform;

/// <summary>The player's own folders for the game's files, found the way each system expects.</summary>
internal static class UserFolders
{
    /// <summary>
    /// On Linux and the BSDs, $<paramref name="xdgVariable"/> when that is an absolute path, else
    /// <paramref name="underHome"/> in $HOME; elsewhere the system's <paramref name="elsewhere"/> folder. Null when
    /// there is no such place (HOME unset, relative or naming a missing folder): a relative path would put the
    /// files wherever the game happened to be started from.
    /// </summary>
    public static string? Base(string xdgVariable, string underHome, Environment.SpecialFolder elsewhere)
    {
        string? dir;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            string? xdg = Environment.GetEnvironmentVariable(xdgVariable);
            string? home = Environment.GetEnvironmentVariable("HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) dir = xdg;
            else if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home) && Directory.Exists(home)) dir = Path.Combine(home, underHome);
            else dir = null;
        }
        else
        {
            dir = Environment.GetFolderPath(elsewhere, Environment.SpecialFolderOption.DoNotVerify);
            if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir)) dir = null;
        }
        return dir;
    }
}
