using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Duskward.Platform;

namespace Duskward.Inspection;

/// <summary>
/// The loaded scenes as JSON, for maintainers and checks: every object (those kept across scene loads included)
/// with its path, whether it is active, its tag, its world position, and each component's public fields of plain
/// types. Numbers, booleans, strings and enumerations are written as they are, vectors, rotations and colours as
/// arrays, a reference to a scene object (or to a component or transform) as that object's path, any other engine
/// object (a clip, a mesh) as its name, and an array or list as its length. Fields of other types are left out.
/// </summary>
internal static class SceneDump
{
    public static void Write(Engine engine, Stream output)
    {
        using var w = new Utf8JsonWriter(output, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteString("scene", engine.ActiveScene?.name);
        w.WriteNumber("frame", Time.frameCount);
        w.WriteStartArray("objects");
        foreach (var go in engine.AllObjects()) WriteObject(w, go);
        w.WriteEndArray();
        w.WriteEndObject();
    }

    public static string ToJson(Engine engine)
    {
        using var ms = new MemoryStream();
        Write(engine, ms);
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>An object's names from its root down, joined by "/".</summary>
    public static string PathOf(GameObject go)
    {
        var t = go.transform;
        string path = t.name;
        for (var p = t.parent; p is not null; p = p.parent) path = p.name + "/" + path;
        return path;
    }

    private static void WriteObject(Utf8JsonWriter w, GameObject go)
    {
        w.WriteStartObject();
        w.WriteString("path", PathOf(go));
        w.WriteBoolean("active", go.activeInHierarchy);
        w.WriteString("tag", go.tag);
        w.WritePropertyName("position");
        WriteVector(w, go.transform.position);
        w.WriteStartArray("components");
        for (int i = 0; i < go.ComponentCount; i++)
        {
            var c = go.GetComponentAt(i);
            if (c.IsDestroyed) continue;
            w.WriteStartObject();
            w.WriteString("type", c.GetType().Name);
            w.WriteBoolean("enabled", c.enabled);
            w.WriteStartObject("fields");
            foreach (var f in FieldsOf(c.GetType()))
            {
                object? value;
                try { value = f.GetValue(c); }
                catch (Exception) { continue; }
                w.WritePropertyName(f.Name);
                WriteValue(w, value);
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static readonly Dictionary<Type, FieldInfo[]> Fields = new();

    /// <summary>The public instance fields of a type that have a plain form, in declaration order.</summary>
    private static FieldInfo[] FieldsOf(Type type)
    {
        if (Fields.TryGetValue(type, out var found)) return found;
        var list = type.GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => IsPlain(f.FieldType)).ToArray();
        Fields[type] = list;
        return list;
    }

    private static bool IsPlain(Type t)
        => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
           || t == typeof(Vector2) || t == typeof(Vector3) || t == typeof(Vector4) || t == typeof(Quaternion) || t == typeof(Color)
           || typeof(EngineObject).IsAssignableFrom(t) || t == typeof(Transform)
           || t.IsArray || (typeof(IList).IsAssignableFrom(t) && t.IsGenericType)
           || (Nullable.GetUnderlyingType(t) is { } inner && IsPlain(inner));

    private static void WriteValue(Utf8JsonWriter w, object? value)
    {
        switch (value)
        {
            case null: w.WriteNullValue(); break;
            case bool b: w.WriteBooleanValue(b); break;
            case string s: w.WriteStringValue(s); break;
            case Enum e: w.WriteStringValue(e.ToString()); break;
            case float f: WriteNumber(w, f); break;
            case double d: WriteNumber(w, d); break;
            case decimal m: w.WriteNumberValue(m); break;
            case char ch: w.WriteStringValue(ch.ToString()); break;
            case Vector2 v: WriteArray(w, v.X, v.Y); break;
            case Vector3 v: WriteVector(w, v); break;
            case Vector4 v: WriteArray(w, v.X, v.Y, v.Z, v.W); break;
            case Quaternion q: WriteArray(w, q.X, q.Y, q.Z, q.W); break;
            case Color c: WriteArray(w, c.r, c.g, c.b, c.a); break;
            case Transform t: WriteReference(w, t.gameObject); break;
            case GameObject go: WriteReference(w, go); break;
            case Component c: WriteReference(w, c.IsDestroyed ? null : c.gameObject); break;
            case EngineObject o: if (o.IsAlive()) w.WriteStringValue(o.name); else w.WriteNullValue(); break;
            case ICollection list: w.WriteNumberValue(list.Count); break;
            case IConvertible n: w.WriteNumberValue(Convert.ToDouble(n, System.Globalization.CultureInfo.InvariantCulture)); break;
            default: w.WriteNullValue(); break;
        }
    }

    private static void WriteReference(Utf8JsonWriter w, GameObject? go)
    {
        if (go.IsAlive()) w.WriteStringValue(PathOf(go));
        else w.WriteNullValue();
    }

    private static void WriteVector(Utf8JsonWriter w, Vector3 v) => WriteArray(w, v.X, v.Y, v.Z);

    private static void WriteArray(Utf8JsonWriter w, params float[] values)
    {
        w.WriteStartArray();
        foreach (var v in values) WriteNumber(w, v);
        w.WriteEndArray();
    }

    /// <summary>JSON has no NaN or infinity: those are written as null.</summary>
    private static void WriteNumber(Utf8JsonWriter w, double v)
    {
        if (double.IsFinite(v)) w.WriteNumberValue(Math.Round(v, 6));
        else w.WriteNullValue();
    }
}
