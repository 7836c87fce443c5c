namespace Duskward.Platform;

/// <summary>
/// The subsystems that add to every engine: each makes its run state as the engine is made, adds its stages to the
/// frame (<see cref="Engine.AddStage"/>) and its steps to the engine's end (<see cref="Engine.AddEndStep"/>).
/// The engine's own frame order, with the places these stages take, is written in Engine.cs.
/// </summary>
internal static class EngineSubsystems
{
    public static void AttachTo(Engine engine)
    {
        Ads.AdNetworks.AttachTo(engine);
    }
}
