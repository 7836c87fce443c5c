using System.Collections;
using System.Reflection;

namespace Duskward.Game.Autoplay;

/// <summary>
/// A scripted playthrough, run with <c>--autoplay NAME</c>. <see cref="Play"/> is a script of steps that drive
/// the game through <see cref="Playthrough"/>'s simulated input (keys, mouse, clicks), the way a person plays;
/// it yields to let frames run. The scenario passes when the script ends, and fails when it calls
/// <see cref="Playthrough.Fail"/>, throws, overruns <see cref="TimeLimit"/> or the engine logs an error.
/// A new scenario is a class deriving from this one anywhere in the game's assembly: no registration.
/// </summary>
public abstract class AutoplayScenario
{
    /// <summary>The name given to <c>--autoplay</c>.</summary>
    public abstract string Name { get; }

    /// <summary>What the playthrough shows, in one line (for the list of scenarios).</summary>
    public abstract string Summary { get; }

    /// <summary>The scene the run starts in (1, the level, unless told).</summary>
    public virtual int StartScene => 1;

    /// <summary>Seconds of play (frames of 1/60 s) after which the run counts as failed.</summary>
    public virtual double TimeLimit => 300;

    /// <summary>Runs before the first scene loads, with the run's own empty preference store: a scenario may
    /// put a saved record or a language there.</summary>
    public virtual void Prepare() { }

    /// <summary>The script. Yield <c>null</c> for one frame, or one of <see cref="Playthrough"/>'s steps
    /// (<c>yield return play.WalkTo(...)</c>) to run it to its end.</summary>
    public abstract IEnumerable Play(Playthrough play);
}

/// <summary>Every scenario of the game, found by type.</summary>
public static class AutoplayScenarios
{
    private static readonly Lazy<IReadOnlyList<AutoplayScenario>> _all = new(Discover);

    /// <summary>The scenarios, by name.</summary>
    public static IReadOnlyList<AutoplayScenario> All => _all.Value;

    /// <summary>The scenario called <paramref name="name"/>, or null.</summary>
    public static AutoplayScenario? Find(string name) => All.FirstOrDefault(s => s.Name == name);

    private static IReadOnlyList<AutoplayScenario> Discover()
    {
        var found = typeof(AutoplayScenario).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(AutoplayScenario).IsAssignableFrom(t) && t.GetConstructor(Type.EmptyTypes) is not null)
            .Select(t => (AutoplayScenario)Activator.CreateInstance(t)!)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        var twice = found.GroupBy(s => s.Name).FirstOrDefault(g => g.Count() > 1);
        if (twice is not null)
            throw new InvalidOperationException($"Two autoplay scenarios are called \"{twice.Key}\": {string.Join(", ", twice.Select(s => s.GetType().Name))}");
        return found;
    }
}
