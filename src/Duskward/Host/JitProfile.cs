using System.Runtime;

namespace Duskward.Host;

/// <summary>
/// The runtime's start-up profiles, one for each scene, kept in the asset cache folder: while a scene loads and
/// runs, the runtime notes the methods it compiles; when the same scene begins loading on a later start, it
/// compiles those methods ahead on another core from the profile, so the menu's first frame and the level's
/// first load find them ready. Only what a run needed is compiled ahead, nothing else of the program. A profile
/// of another build is of no use to the runtime, which checks and ignores it; a new build's cache folder starts
/// without one.
/// </summary>
internal static class JitProfile
{
    private static bool s_open;
    private static int s_scene = -1;

    /// <summary>Keeps the profiles in <paramref name="folder"/>; null (no cache) keeps none.</summary>
    public static void Open(string? folder)
    {
        if (folder is null || s_open) return;
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            s_open = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>Begins the profile of a scene (saving the one before it); again for the same scene does nothing.</summary>
    public static void Enter(int scene)
    {
        if (!s_open || scene == s_scene) return;
        s_scene = scene;
        ProfileOptimization.StartProfile($"scene-{scene}.jit");
    }
}
