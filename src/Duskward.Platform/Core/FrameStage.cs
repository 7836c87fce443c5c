namespace Duskward.Platform;

/// <summary>The places in the frame where a subsystem's own stages run.</summary>
public enum StagePlace
{
    /// <summary>After the host's input and before the clock: a stage here may hold the whole frame (the
    /// application is in the background, as behind a full-screen ad on a phone).</summary>
    BeforeClock,
    /// <summary>Right after Update.</summary>
    AfterUpdate,
}

/// <summary>
/// A stage a subsystem adds to the frame: its name, its place, and what it does each frame. The engine times it
/// with its own stages. <see cref="Run"/> returns true when the application is in the background for this frame:
/// the engine then only redraws the window's picture.
/// </summary>
internal sealed class FrameStage(string name, string subsystem, StagePlace place, Func<Engine, float, bool> run)
{
    public string Name { get; } = name;
    public string Subsystem { get; } = subsystem;
    public StagePlace Place { get; } = place;
    public bool Run(Engine engine, float dt) => run(engine, dt);
}

/// <summary>A step a subsystem adds to the engine's end, run in the order added.</summary>
internal sealed record EndStep(string Name, string Subsystem, Action<Engine> Run);
