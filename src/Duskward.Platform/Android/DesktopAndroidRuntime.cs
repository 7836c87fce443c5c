/*
 * Imitates the part of an Android runtime that sharing text needs, held in a table of classes by
 * name. The constructor fills that table with the intent, activity and player classes; FindClass,
 * NewObject, GetStatic, CallStatic and Call write a line to the call log and then look up the
 * class and member. A share builds an intent, wraps it with createChooser and passes it to
 * startActivity on the current activity, which unwraps it and publishes the subject and text
 * through DesktopShare. A class, member or argument it does not accept ends in an
 * AndroidJavaException.
 */
using System.Globalization;
using System.Text;

namespace Duskward.Platform;

/// <summary>
/// The desktop's stand-in for the Android runtime. It knows the few classes a share needs: the intent with its
/// action, type and extras, the chooser, and the engine's player class with the running activity. Starting a
/// chooser for a plain-text send becomes a <see cref="DesktopShare"/>: subject and text go to the clipboard and
/// a notice is raised. Anything else fails the way the runtime would, with an <see cref="AndroidJavaException"/>.
/// Every call is written to <see cref="Calls"/>, in order.
/// </summary>
public sealed class DesktopAndroidRuntime : IAndroidRuntime
{
    public const string Intent = "android.content.Intent";
    public const string Activity = "android.app.Activity";
    public const string ActionSend = "android.intent.action.SEND";
    public const string ActionChooser = "android.intent.action.CHOOSER";
    public const string ActionView = "android.intent.action.VIEW";
    public const string ExtraSubject = "android.intent.extra.SUBJECT";
    public const string ExtraText = "android.intent.extra.TEXT";
    public const string ExtraTitle = "android.intent.extra.TITLE";
    public const string ExtraIntent = "android.intent.extra.INTENT";

    /// <summary>
    /// Being private, this type also marks what the runtime created: intents and call targets of
    /// another type fail the pattern checks. The IAndroidHandle interface lets AndroidJavaObject
    /// wrap a returned instance.
    /// </summary>
    private sealed class JavaObject(string className) : IAndroidHandle
    {
        public string ClassName { get; } = className;
        /// <summary>
        /// Holds action, type and extras together; extras get the prefix "extra:", so an extra
        /// called "type" does not overwrite the type.
        /// </summary>
        public readonly Dictionary<string, object?> Fields = new(StringComparer.Ordinal);
    }

    private delegate object? Method(JavaObject self, object?[] args);
    private delegate object? StaticMethod(object?[] args);

    private sealed class JavaClass
    {
        public readonly Dictionary<string, object?> Statics = new(StringComparer.Ordinal);
        /// <summary>
        /// Overloads are told apart by the number of arguments alone; argument types are checked
        /// inside the methods.
        /// </summary>
        public readonly Dictionary<(string name, int arity), Method> Methods = new();
        public readonly Dictionary<(string name, int arity), StaticMethod> StaticMethods = new();
        /// <summary>
        /// Null when the class cannot be created by name; a null result means that no constructor
        /// fits the arguments. Both become the same NoSuchMethodError.
        /// </summary>
        public Func<object?[], JavaObject?>? Constructor;
    }

    private readonly Dictionary<string, JavaClass> _classes = new(StringComparer.Ordinal);
    private readonly List<string> _calls = new();
    private readonly JavaObject _activity = new(Activity);

    /// <summary>Every call so far, one line each ("new android.content.Intent()", "get …", "….setType(\"text/plain\")").</summary>
    public IReadOnlyList<string> Calls => _calls;

    public DesktopAndroidRuntime()
    {
        DefineIntent();
        var player = new JavaClass();
        player.Statics["currentActivity"] = _activity;
        _classes[AndroidBridge.PlayerClass] = player;
        var activity = new JavaClass();
        // Gives null for a void method, which the bridge turns into the default of the requested
        // type.
        activity.Methods[("startActivity", 1)] = (_, a) => { StartActivity(a[0]); return null; };
        _classes[Activity] = activity;
    }

    /// <summary>Takes a class away, as on a device whose runtime lacks it.</summary>
    public void RemoveClass(string className) => _classes.Remove(className);

    private void DefineIntent()
    {
        var c = new JavaClass();
        c.Statics["ACTION_SEND"] = ActionSend;
        c.Statics["ACTION_CHOOSER"] = ActionChooser;
        c.Statics["ACTION_VIEW"] = ActionView;
        c.Statics["EXTRA_SUBJECT"] = ExtraSubject;
        c.Statics["EXTRA_TEXT"] = ExtraText;
        c.Statics["EXTRA_TITLE"] = ExtraTitle;
        c.Statics["EXTRA_INTENT"] = ExtraIntent;
        // An intent starts empty or with an action. A single null or non-string argument falls
        // through to null, which NewObject reports.
        c.Constructor = args => args.Length switch
        {
            0 => new JavaObject(Intent),
            1 when args[0] is string action => NewIntent(action),
            _ => null,
        };
        c.Methods[("setAction", 1)] = (self, a) => { self.Fields["action"] = Text(a[0], "setAction"); return self; };
        c.Methods[("setType", 1)] = (self, a) => { self.Fields["type"] = Text(a[0], "setType"); return self; };
        c.Methods[("putExtra", 2)] = (self, a) => { self.Fields["extra:" + Text(a[0], "putExtra")] = a[1]; return self; };
        c.Methods[("getAction", 0)] = (self, _) => self.Fields.GetValueOrDefault("action");
        c.Methods[("getType", 0)] = (self, _) => self.Fields.GetValueOrDefault("type");
        c.Methods[("getStringExtra", 1)] = (self, a) => self.Fields.GetValueOrDefault("extra:" + Text(a[0], "getStringExtra")) as string;
        c.StaticMethods[("createChooser", 2)] = a =>
        {
            if (a[0] is not JavaObject { ClassName: Intent } target)
                throw new AndroidJavaException("java.lang.IllegalArgumentException: createChooser needs an intent");
            var chooser = NewIntent(ActionChooser);
            // Holds the caller's intent itself, not a copy: extras put on it after createChooser
            // still reach the share.
            chooser.Fields["extra:" + ExtraIntent] = target;
            chooser.Fields["extra:" + ExtraTitle] = a[1]?.ToString();
            return chooser;
        };
        _classes[Intent] = c;
    }

    private static JavaObject NewIntent(string action)
    {
        var o = new JavaObject(Intent);
        o.Fields["action"] = action;
        return o;
    }

    /// <summary>
    /// Null is refused too, and the message names the type received: setType with 5 reads "setType
    /// with a Int32 argument".
    /// </summary>
    private static string Text(object? value, string method)
        => value as string ?? throw new AndroidJavaException($"java.lang.NoSuchMethodError: {method} with a {value?.GetType().Name ?? "null"} argument");

    private void StartActivity(object? intentArg)
    {
        if (intentArg is not JavaObject { ClassName: Intent } intent)
            throw new AndroidJavaException("java.lang.IllegalArgumentException: startActivity needs an intent");
        string? action = intent.Fields.GetValueOrDefault("action") as string;
        string title = "";
        var send = intent;
        // One level is unwrapped. A chooser around a chooser leaves send with the chooser action,
        // which the check below refuses. A send intent started directly passes too, with an empty
        // title.
        if (action == ActionChooser)
        {
            title = intent.Fields.GetValueOrDefault("extra:" + ExtraTitle) as string ?? "";
            send = intent.Fields.GetValueOrDefault("extra:" + ExtraIntent) as JavaObject ?? throw NoActivity(intent);
        }
        // The error names the intent passed in, so a chooser around a view action reports the
        // chooser's action.
        if (send.Fields.GetValueOrDefault("action") as string != ActionSend) throw NoActivity(intent);
        DesktopShare.Publish(new ShareContent(
            title,
            send.Fields.GetValueOrDefault("extra:" + ExtraSubject) as string ?? "",
            send.Fields.GetValueOrDefault("extra:" + ExtraText) as string ?? ""));
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can use it in a throw expression
    /// after ??. An intent without an action prints act=null.
    /// </summary>
    private static AndroidJavaException NoActivity(JavaObject intent)
        => new($"android.content.ActivityNotFoundException: No Activity found to handle Intent {{ act={intent.Fields.GetValueOrDefault("action") ?? "null"} }}");

    // ---------------------------------------------------------------- the bridge's operations

    private JavaClass Class(string className)
        => _classes.TryGetValue(className, out var c) ? c : throw new AndroidJavaException($"java.lang.ClassNotFoundException: {className}");

    public void FindClass(string className)
    {
        // Logged before the class lookup, here and in the operations below, so a call to an
        // unknown class is in the log too.
        _calls.Add($"class {className}");
        Class(className);
    }

    public object NewObject(string className, object?[] args)
    {
        _calls.Add($"new {className}({Format(args)})");
        var c = Class(className);
        return c.Constructor?.Invoke(args)
            ?? throw new AndroidJavaException($"java.lang.NoSuchMethodError: no constructor of {className} takes ({Format(args)})");
    }

    public object? GetStatic(string className, string field)
    {
        _calls.Add($"get {className}.{field}");
        var c = Class(className);
        return c.Statics.TryGetValue(field, out var v) ? v : throw new AndroidJavaException($"java.lang.NoSuchFieldError: {className}.{field}");
    }

    public object? CallStatic(string className, string method, object?[] args)
    {
        _calls.Add($"{className}.{method}({Format(args)})");
        var c = Class(className);
        return c.StaticMethods.TryGetValue((method, args.Length), out var m) ? m(args)
            : throw new AndroidJavaException($"java.lang.NoSuchMethodError: static {className}.{method} with {args.Length} argument(s)");
    }

    public object? Call(object self, string method, object?[] args)
    {
        // Checked before logging, because the log line needs the object's class name; a foreign
        // object therefore leaves no line.
        if (self is not JavaObject o) throw new AndroidJavaException("java.lang.IllegalArgumentException: not an object of this runtime");
        _calls.Add($"{o.ClassName}.{method}({Format(args)})");
        // The class is looked up again by name, so after RemoveClass objects that already exist
        // refuse calls as well.
        var c = Class(o.ClassName);
        return c.Methods.TryGetValue((method, args.Length), out var m) ? m(o, args)
            : throw new AndroidJavaException($"java.lang.NoSuchMethodError: {o.ClassName}.{method} with {args.Length} argument(s)");
    }

    /// <summary>
    /// Numbers use the invariant culture, so 1.5 is not logged as 1,5 under another locale.
    /// Booleans are not IFormattable and print as True or False: the arguments "a", null, 1.5 and
    /// true give "a", null, 1.5, True.
    /// </summary>
    private static string Format(object?[] args)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < args.Length; i++)
        {
            if (i > 0) sb.Append(", ");
            sb.Append(args[i] switch
            {
                null => "null",
                string s => "\"" + s + "\"",
                JavaObject j => j.ClassName,
                IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
                var other => other.ToString(),
            });
        }
        return sb.ToString();
    }
}
