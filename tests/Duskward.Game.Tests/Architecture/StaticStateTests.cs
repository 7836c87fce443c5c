using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Duskward.Game.Scenes;
using Duskward.Platform;
using Xunit.Abstractions;

namespace Duskward.Game.Tests.Architecture;

/// <summary>
/// The run state lives in the engine: a static field of the engine or the game that can change is one of the few
/// below, each with its reason. A static of a run belongs in an <see cref="EngineLocal{T}"/> (or in the engine's
/// own state behind a static face), so that two engines, and two tests, never share it.
/// </summary>
public class StaticStateTests(ITestOutputHelper output)
{
    /// <summary>A field, or a type (every static field of it), with why it may change.</summary>
    private static readonly Dictionary<string, string> Allowed = new()
    {
        // The engine of each flow of work, and the defaults where none runs, are what make the rest per engine.
        ["Duskward.Platform.Engine._current"] = "the running engine, per flow of work",
        ["Duskward.Platform.EngineDefaults._flow"] = "what the static faces hold where no engine runs, per flow",
        ["Duskward.Platform.EngineLocals.s_count"] = "the number of engine locals: a place per local, the same in every engine",
        // What the process has by nature: one count of errors for --fail-on-error, one cache folder on disk, one
        // thread the AdMob SDK calls back on (each notification carries the context it was posted in).
        ["Duskward.Platform.Log.s_processErrors"] = "every error of the process",
        ["Duskward.Platform.AssetCache"] = "the process's cache folder (every field of it)",
        ["Duskward.Platform.AdMob.AdMobThread"] = "the SDK's notification thread (every field of it)",
        // The platform behind one seam, picked once at start.
        ["Duskward.Platform.AndroidBridge.<Runtime>k__BackingField"] = "the platform's runtime bridge, picked at start",
        // Caches of what the code is, the same for every engine (locked: engines may run side by side).
        ["Duskward.Platform.HookCache.Cache"] = "which hooks each component type overrides",
        ["Duskward.Platform.MessageDispatch.Cache"] = "the method each message name finds on a type",
        ["Duskward.Platform.ApplicationPauseNotice.Handlers"] = "each type's OnApplicationPause",
        ["Duskward.Platform.Shader.Known"] = "the shaders by name",
        // A table filled once as the type is made (each row's initializer adds itself) and only read after.
        ["Duskward.Game.Core.GameSounds._all"] = "the sound table",
        // The game's code and textures made ahead of need, once per process, on background threads.
        ["Duskward.Game.Scenes.GameAssets._preparing"] = "the background making of what the game makes in code",
    };

    private static readonly Type[] Collections =
    [
        typeof(List<>), typeof(Dictionary<,>), typeof(HashSet<>), typeof(Queue<>), typeof(Stack<>),
        typeof(ConcurrentDictionary<,>), typeof(ConcurrentQueue<>), typeof(Random),
        // Holders of a value per flow or per thread.
        typeof(AsyncLocal<>), typeof(ThreadLocal<>),
    ];

    /// <summary>Every static field of the engine and the game whose value can change: not read-only, or a read-only
    /// collection or holder of a value per flow or thread. Constants, read-only arrays used as tables, and the compiler's own caches are left out.</summary>
    private static IEnumerable<string> MutableStatics()
    {
        foreach (var assembly in new[] { typeof(Engine).Assembly, typeof(GameSetup).Assembly })
        foreach (var type in assembly.GetTypes())
        {
            if (IsCompilers(type)) continue;
            foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral) continue;
                if (f.IsInitOnly && !IsCollection(f.FieldType) && !HoldsCollection(f)) continue;
                yield return $"{type.FullName}.{f.Name}";
            }
        }
    }

    private static bool IsCollection(Type t) => Collections.Contains(t.IsGenericType ? t.GetGenericTypeDefinition() : t);

    /// <summary>A read-only field declared as an interface or a base type (an <c>IReadOnlyList</c>, an
    /// <c>IEnumerable</c>, an <c>object</c>) that holds one of the collections above still changes.</summary>
    private static bool HoldsCollection(FieldInfo f)
        => (f.FieldType.IsInterface || f.FieldType == typeof(object)) && !f.FieldType.ContainsGenericParameters
           && f.GetValue(null) is { } value && IsCollection(value.GetType());

    private static bool IsCompilers(Type type)
    {
        for (var t = type; t is not null; t = t.DeclaringType)
            if (t.IsDefined(typeof(CompilerGeneratedAttribute)) || t.Name.StartsWith('<')) return true;
        return false;
    }

    [Fact]
    public void Every_mutable_static_of_the_engine_and_the_game_is_on_the_short_list()
    {
        var found = MutableStatics().ToList();
        static string TypeOf(string field) => field[..field.LastIndexOf('.')];
        foreach (var f in found)
            output.WriteLine($"{f}: {(Allowed.TryGetValue(f, out var why) || Allowed.TryGetValue(TypeOf(f), out why) ? why : "NOT ON THE LIST")}");
        var unlisted = found.Where(f => !Allowed.ContainsKey(f) && !Allowed.ContainsKey(TypeOf(f))).ToList();
        Assert.True(unlisted.Count == 0, "mutable statics not on the list: " + string.Join(", ", unlisted));
        // An entry whose field went keeps the list honest by going too.
        var gone = Allowed.Keys.Where(k => !found.Contains(k) && !found.Any(f => TypeOf(f) == k)).ToList();
        Assert.True(gone.Count == 0, "listed but gone: " + string.Join(", ", gone));
    }
}
