using System.Diagnostics;

namespace Duskward.Platform;

/// <summary>The engine's own stages of a frame, in the order <see cref="Engine.Tick"/> runs them.</summary>
public enum FrameStep
{
    HostInput, Clock, Input, Audio, Start, FixedSteps, Update, UiInput, Tweens, TimedSequences, BackgroundLoads,
    LateUpdate, Drawing, Labels, EndOfFrame, Present, Destruction, SceneSwitch,
}

public sealed partial class Engine
{
    private static readonly (FrameStep step, string name, string what)[] OwnStages =
    [
        (FrameStep.HostInput, "host input", "the window's size and the input since the last frame"),
        (FrameStep.Clock, "clock", "the frame's unscaled and scaled durations"),
        (FrameStep.Input, "input", "what was reported becomes this frame's input"),
        (FrameStep.Audio, "audio", "voices advance; the sound device hears what changed"),
        (FrameStep.Start, "start", "Start of the components that have not started"),
        (FrameStep.FixedSteps, "fixed steps", "FixedUpdate and the physics step, as many 0.02 s steps as the frame needs"),
        (FrameStep.Update, "update", "Update"),
        (FrameStep.UiInput, "UI input", "touches and clicks reach the controls under them"),
        (FrameStep.Tweens, "tweens", "tweens advance"),
        (FrameStep.TimedSequences, "timed sequences", "sequences waiting for the next frame, seconds or a condition resume"),
        (FrameStep.BackgroundLoads, "background loads", "background scene loads make progress"),
        (FrameStep.LateUpdate, "late update", "LateUpdate"),
        (FrameStep.Drawing, "drawing", "the UI is laid out; the host draws the cameras and the UI"),
        (FrameStep.Labels, "labels", "OnGUI records labels; the host draws them"),
        (FrameStep.EndOfFrame, "end of frame", "sequences waiting for the end of the frame resume"),
        (FrameStep.Present, "present", "the host shows the frame"),
        (FrameStep.Destruction, "destruction", "what was destroyed this frame goes (OnDisable, OnDestroy)"),
        (FrameStep.SceneSwitch, "scene switch", "a requested scene switch happens"),
    ];

    /// <summary>Where the stages added at a place run: after this stage of the engine's own.</summary>
    private static FrameStep After(StagePlace place) => place switch
    {
        StagePlace.BeforeClock => FrameStep.HostInput,
        _ => FrameStep.Update,
    };

    private readonly List<FrameStage>[] _added = [new(), new()];
    private readonly List<EndStep> _endSteps = new();
    private bool _stagesSet;

    // Timing: one slot a stage, in frame order; each stage's line of Tick records the time since the one before.
    private int[] _slotOf = [];
    private int[][] _addedSlots = [];
    private string[] _stageNames = [];
    private double[] _timings = [];
    private long _lap;
    private static readonly double MsPerTick = 1000.0 / Stopwatch.Frequency;

    /// <summary>Adds a subsystem's stage to every frame, after the stages already at its place. Only while the
    /// engine is being made (by <see cref="EngineSubsystems"/>).</summary>
    internal void AddStage(FrameStage stage)
    {
        if (_stagesSet) throw new InvalidOperationException("Stages are added while the engine is being made.");
        _added[(int)stage.Place].Add(stage);
    }

    /// <summary>Adds a subsystem's step to the engine's end, run after sound stops and before physics goes.</summary>
    internal void AddEndStep(EndStep step) => _endSteps.Add(step);

    private void SetUpStages()
    {
        _stagesSet = true;
        var names = new List<string>();
        _slotOf = new int[OwnStages.Length];
        _addedSlots = new int[_added.Length][];
        foreach (var (step, name, _) in OwnStages)
        {
            _slotOf[(int)step] = names.Count;
            names.Add(name);
            for (int p = 0; p < _added.Length; p++)
            {
                if (After((StagePlace)p) != step) continue;
                _addedSlots[p] = new int[_added[p].Count];
                for (int i = 0; i < _added[p].Count; i++)
                {
                    _addedSlots[p][i] = names.Count;
                    names.Add(_added[p][i].Name);
                }
            }
        }
        _stageNames = names.ToArray();
        _timings = new double[_stageNames.Length];
    }

    /// <summary>The names of the frame's stages in the order they run, the added ones in their places.</summary>
    public IReadOnlyList<string> StageNames => _stageNames;

    /// <summary>Milliseconds each stage of the last frame took, in the order of <see cref="StageNames"/> (0 for a
    /// stage the frame did not reach). The array is the engine's own and is rewritten every frame.</summary>
    public ReadOnlySpan<double> DebugTimings => _timings;

    /// <summary>The whole frame as it runs, one numbered line a stage, the added ones with their subsystem.</summary>
    public IEnumerable<string> FrameOrder()
    {
        int n = 0;
        foreach (var (step, name, what) in OwnStages)
        {
            yield return $"{++n,2}. {name}: {what}";
            for (int p = 0; p < _added.Length; p++)
                if (After((StagePlace)p) == step)
                    foreach (var stage in _added[p])
                        yield return $"{++n,2}. {stage.Name} ({stage.Subsystem}, {(StagePlace)p})";
        }
        foreach (var end in _endSteps) yield return $"    at the end: {end.Name} ({end.Subsystem})";
    }

    private void Lap(FrameStep step) => Lap(_slotOf[(int)step]);

    private void Lap(int slot)
    {
        long now = Stopwatch.GetTimestamp();
        _timings[slot] = (now - _lap) * MsPerTick;
        _lap = now;
    }

    /// <summary>Runs the stages added at <paramref name="place"/>; true when one put the frame in the background,
    /// in which case the later stages of this frame do not run (their timings read 0).</summary>
    private bool RunAddedStages(StagePlace place, float dt)
    {
        var stages = _added[(int)place];
        var slots = _addedSlots[(int)place];
        for (int i = 0; i < stages.Count; i++)
        {
            bool background;
            try { background = stages[i].Run(this, dt); }
            catch (Exception ex) { Log.Exception(ex, stages[i].Name); background = false; }
            Lap(slots[i]);
            if (background)
            {
                Array.Clear(_timings, slots[i] + 1, _timings.Length - slots[i] - 1);
                return true;
            }
        }
        return false;
    }

    private void RunEndSteps()
    {
        foreach (var step in _endSteps)
        {
            try { step.Run(this); }
            catch (Exception ex) { Log.Exception(ex, step.Name); }
        }
    }
}
