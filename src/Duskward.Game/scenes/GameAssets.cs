using Duskward.Game.Art;
using Duskward.Game.Core;
using Duskward.Platform;
using Duskward.Platform.Audio;

namespace Duskward.Game.Scenes;

/// <summary>
/// Everything the game makes in code rather than loads — its sounds and painted textures — made ahead of need:
/// <see cref="PrepareInBackground"/> starts making all of it on background threads as the process starts, the
/// menu's music first, so that nothing is made on first use in play (a use that comes before its turn waits for
/// it, or makes it, but never makes it twice). Sounds are kept in the asset cache when it is on (<see cref="SoundCache"/>),
/// so a later start reads them instead of synthesizing them. Every sound of the <see cref="GameSounds"/> table is
/// included as it is added there.
/// </summary>
public static class GameAssets
{
    private static readonly object Gate = new();
    private static Task? _preparing;

    /// <summary>Says that every sound will be made ahead of need, before the making starts: a use that can begin late
    /// (<see cref="GameSound.IsComing"/>) then waits for it rather than making it itself.</summary>
    public static void Announce()
    {
        foreach (var s in GameSounds.All) s.MakesAhead();
    }

    /// <summary>Starts making every sound and texture, unless that was started already; the task ends when all are made.</summary>
    public static Task PrepareInBackground()
    {
        lock (Gate)
        {
            if (_preparing is not null) return _preparing;
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // The makers are set going from a thread of their own: starting a thread waits until it runs, which on
            // a busy machine, a dozen times over, held up the window's start by a fifth of a second. That thread
            // then makes the menu's music and click itself, at the frame's own priority: they are heard within the
            // menu's first second, where the rest, below it, may wait on a busy machine.
            var starter = new Thread(() =>
            {
                try { StartMakers(done); }
                catch (Exception ex) { done.TrySetException(ex); }
            }) { IsBackground = true, Name = "Asset makers' start" };
            starter.Start();
            return _preparing = done.Task;
        }
    }

    private static void StartMakers(TaskCompletionSource done)
    {
        Announce();
        var jobs = Jobs();
        int next = MenuJobs - 1;
        int workers = Math.Clamp(Environment.ProcessorCount - 1, 1, jobs.Count - MenuJobs);
        int running = workers + 1;
        for (int w = 0; w < workers; w++)
        {
            // Threads of their own, in the background (the process may end while they work), below the frame's
            // priority: on a busy machine the frame and the renderer come first.
            var t = new Thread(() =>
            {
                BackgroundPriority.LowerThisThread();
                for (int i = Interlocked.Increment(ref next); i < jobs.Count; i = Interlocked.Increment(ref next))
                {
                    // A recipe that fails keeps its failure, which its first use then reports as usual.
                    try { jobs[i](); }
                    catch (Exception) { }
                }
                if (Interlocked.Decrement(ref running) == 0) done.SetResult();
            }) { IsBackground = true, Name = "Asset maker " + (w + 1) };
            t.Start();
        }
        for (int i = 0; i < MenuJobs; i++)
        {
            try { jobs[i](); }
            catch (Exception) { }
        }
        if (Interlocked.Decrement(ref running) == 0) done.SetResult();
    }

    /// <summary>The first jobs of <see cref="Jobs"/>: the menu's music and click.</summary>
    private const int MenuJobs = 2;

    /// <summary>What there is to make, in the order it is needed: the menu's music, the menu's click, the house's textures, the HUD's pictures and the supplies' models, the level's music, then every
    /// other sound of the table.</summary>
    internal static List<Action> Jobs()
    {
        var first = new[] { GameSounds.MenuMusic, GameSounds.UiClick, GameSounds.LevelMusic };
        var jobs = new List<Action> { () => _ = first[0].Clip, () => _ = first[1].Clip };
        jobs.Add(HouseTextures.Prepare);
        jobs.Add(HudArt.Prepare);
        jobs.Add(CoinArt.Prepare);
        jobs.Add(() => { _ = SupplyModels.Meat; _ = SupplyModels.Clock; });
        jobs.Add(() => _ = first[2].Clip);
        foreach (var s in GameSounds.All)
            if (Array.IndexOf(first, s) < 0) jobs.Add(() => _ = s.Clip);
        return jobs;
    }

}
