using System.Collections;
using Duskward.Platform;

namespace Duskward.Platform.Tests.Core;

/// <summary>The order of hook calls, shared by every probe of a test (each test, run beside others, has its own).</summary>
internal static class Rec
{
    private static readonly AsyncLocal<List<string>> s_lines = new();
    public static List<string> Lines => s_lines.Value ??= new();
    public static void Add(string line) => Lines.Add(line);
    public static void Clear() => Lines.Clear();

    /// <summary>The lines after the last occurrence of <paramref name="marker"/>.</summary>
    public static List<string> After(string marker)
    {
        int i = Lines.LastIndexOf(marker);
        return Lines.Skip(i + 1).ToList();
    }

    /// <summary>As <see cref="After"/>, without the fixed updates.</summary>
    public static List<string> UpdatesAfter(string marker) => After(marker).Where(l => !l.EndsWith(".FixedUpdate")).ToList();

    public static int Count(string line) => Lines.Count(l => l == line);
}

/// <summary>Records every hook as "object.Hook"; optional actions run inside the hooks.</summary>
internal class Probe : Component
{
    public Action<Probe>? OnAwakeDo, OnStartDo, OnUpdateDo, OnLateUpdateDo, OnFixedUpdateDo;
    public bool RecordGui = true;

    protected string N => gameObject.name;

    protected override void Awake() { Rec.Add(N + ".Awake"); OnAwakeDo?.Invoke(this); }
    protected override void OnEnable() => Rec.Add(N + ".OnEnable");
    protected override void Start() { Rec.Add(N + ".Start"); OnStartDo?.Invoke(this); }
    protected override void FixedUpdate() { Rec.Add(N + ".FixedUpdate"); OnFixedUpdateDo?.Invoke(this); }
    protected override void Update() { Rec.Add(N + ".Update"); OnUpdateDo?.Invoke(this); }
    protected override void LateUpdate() { Rec.Add(N + ".LateUpdate"); OnLateUpdateDo?.Invoke(this); }
    protected override void OnGUI() { if (RecordGui) Rec.Add(N + ".OnGUI"); }
    protected override void OnDisable() => Rec.Add(N + ".OnDisable");
    protected override void OnDestroy() => Rec.Add(N + ".OnDestroy");
}

/// <summary>A component without hooks, to host timed sequences.</summary>
internal sealed class Runner : Component
{
    public int Updates;
    protected override void Update() => Updates++;
}

/// <summary>A frame host that records drawing and presenting.</summary>
internal sealed class RecordingHost : IFrameHost
{
    public void DrawScene() => Rec.Add("host.DrawScene");
    public void DrawGui(IReadOnlyList<GuiCommand> commands) => Rec.Add("host.DrawGui");
    public void Present() => Rec.Add("host.Present");
}

internal static class Build
{
    public static T Add<T>(string name, Transform? parent = null) where T : Component, new()
    {
        var go = new GameObject(name);
        if (parent is not null) go.transform.SetParent(parent, false);
        return go.AddComponent<T>();
    }

    /// <summary>A sequence that records "tag@frame" each time it resumes.</summary>
    public static IEnumerator Every(object? wait, string tag, int times = int.MaxValue)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            Rec.Add($"{tag}@{Time.frameCount}");
        }
    }
}
