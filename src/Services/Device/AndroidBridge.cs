/*
 * Mimics the phone's reflection-style calls in plain managed code, so share and toast code written
 * against Java names runs unchanged. JavaClass and JavaObject are thin handles that pass each
 * call, with their class name, back to AndroidBridge, which picks the behaviour from the pair of
 * class and member name. An object is just that class name plus a dictionary: methods such as
 * setAction or makeText only fill it. Nothing reaches the DeviceBridge until show or startActivity
 * reads the collected values back, so those calls must come last.
 */
namespace Rotorstrike.Services;

/// <summary>
/// The bridge to the phone's platform classes, as the game calls it: classes by name, static
/// fields and methods, objects and their methods. Only the few classes the game uses exist
/// here (intents and the share chooser, toasts, the current activity); anything else is a
/// programming error and throws.
/// </summary>
public sealed class AndroidBridge
{
    public const string IntentClass = "android.content.Intent";
    public const string ToastClass = "android.widget.Toast";
    /// <summary>The engine's activity class on the phone, holding the current activity.</summary>
    public const string ActivityClass = "com.rotorstrike.app.GameActivity";

    internal const string ActionSend = "android.intent.action.SEND";
    internal const string ActionChooser = "android.intent.action.CHOOSER";
    internal const string ExtraSubject = "android.intent.extra.SUBJECT";
    internal const string ExtraText = "android.intent.extra.TEXT";
    internal const string ExtraIntent = "android.intent.extra.INTENT";
    internal const string ExtraTitle = "android.intent.extra.TITLE";
    internal const int LengthShort = 0;
    internal const int LengthLong = 1;

    private readonly DeviceBridge _device;
    private readonly JavaObject _activity;

    internal AndroidBridge(DeviceBridge device)
    {
        _device = device;
        // Created once, so each read of currentActivity on this bridge returns the same object.
        _activity = new JavaObject(this, ActivityClass);
    }

    internal DeviceBridge Device => _device;

    public JavaClass GetClass(string name) => name switch
    {
        IntentClass or ToastClass or ActivityClass => new JavaClass(this, name),
        _ => throw new NotSupportedException($"the device bridge has no class \"{name}\""),
    };

    /// <summary>A new object of the class (only intents can be created).</summary>
    public JavaObject NewObject(string className, params object?[] args)
    {
        if (className != IntentClass) throw new NotSupportedException($"the device bridge cannot create \"{className}\"");
        if (args.Length != 0) throw new NotSupportedException("intents are created without arguments here");
        return new JavaObject(this, IntentClass);
    }

    /// <summary>
    /// Matches are case-sensitive, and values come back boxed: the LENGTH_ fields are ints, the
    /// intent fields strings.
    /// </summary>
    internal object? GetStatic(string cls, string field) => (cls, field) switch
    {
        (IntentClass, "ACTION_SEND") => ActionSend,
        (IntentClass, "EXTRA_SUBJECT") => ExtraSubject,
        (IntentClass, "EXTRA_TEXT") => ExtraText,
        (ToastClass, "LENGTH_SHORT") => LengthShort,
        (ToastClass, "LENGTH_LONG") => LengthLong,
        (ActivityClass, "currentActivity") => _activity,
        _ => throw new NotSupportedException($"the device bridge has no static field {cls}.{field}"),
    };

    internal object? CallStatic(string cls, string method, object?[] args)
    {
        switch (cls, method)
        {
            case (IntentClass, "createChooser"):
                {
                    var target = Arg<JavaObject>(args, 0, method);
                    var chooser = new JavaObject(this, IntentClass);
                    chooser.Set("action", ActionChooser);
                    // Keeps a reference to the send intent, not a copy, so extras put on it after
                    // this call still reach the share sheet.
                    chooser.Set(ExtraIntent, target);
                    chooser.Set(ExtraTitle, Arg<string>(args, 1, method));
                    return chooser;
                }
            case (ToastClass, "makeText"):
                {
                    // The context must be present and be a JavaObject, but its value is not used
                    // further.
                    Arg<JavaObject>(args, 0, method);
                    var toast = new JavaObject(this, ToastClass);
                    toast.Set("text", Arg<string>(args, 1, method));
                    toast.Set("duration", Arg<int>(args, 2, method));
                    return toast;
                }
            default:
                throw new NotSupportedException($"the device bridge has no static method {cls}.{method}");
        }
    }

    internal object? Call(JavaObject self, string method, object?[] args)
    {
        switch (self.ClassName, method)
        {
            case (IntentClass, "setAction"):
                self.Set("action", Arg<string>(args, 0, method));
                return self;
            case (IntentClass, "setType"):
                self.Set("type", Arg<string>(args, 0, method));
                return self;
            case (IntentClass, "putExtra"):
                // Extras share one dictionary with "action" and "type", keyed by the full
                // constant, such as the value of EXTRA_TEXT, which StartActivity looks up later.
                // Putting the same key again replaces the value.
                self.Set(Arg<string>(args, 0, method), Arg<string>(args, 1, method));
                return self;
            case (ToastClass, "show"):
                {
                    // Only a boxed int 1 selects the long time; 0 or another number gives the
                    // short one.
                    float seconds = self.Get("duration") is LengthLong ? DeviceBridge.LongToastSeconds : DeviceBridge.ShortToastSeconds;
                    _device.ShowToast(self.Get("text") as string ?? "", seconds);
                    return null;
                }
            case (ActivityClass, "startActivity"):
                StartActivity(Arg<JavaObject>(args, 0, method));
                return null;
            default:
                throw new NotSupportedException($"the device bridge has no method {self.ClassName}.{method}");
        }
    }

    /// <summary>
    /// Checks two layers: the outer intent must be a chooser holding a JavaObject, and that inner
    /// one a send of type "text/plain". A value never set reads as null and fails the comparison,
    /// so a forgotten setType throws here rather than when the intent is built.
    /// </summary>
    private void StartActivity(JavaObject intent)
    {
        // The only activity the game starts is the share chooser around a plain-text send.
        if (intent.Get("action") as string != ActionChooser || intent.Get(ExtraIntent) is not JavaObject send
            || send.Get("action") as string != ActionSend || send.Get("type") as string != "text/plain")
            throw new NotSupportedException("the device bridge only starts the chooser of a plain-text send");
        // Title, subject and text are optional at this point: a missing one becomes an empty
        // string.
        _device.OpenShareSheet(intent.Get(ExtraTitle) as string ?? "", send.Get(ExtraSubject) as string ?? "", send.Get(ExtraText) as string ?? "");
    }

    /// <summary>
    /// A null argument never matches the type pattern, so it throws just like a missing one.
    /// Surplus arguments are ignored. Positions in the message count from 1: index 0 is reported as
    /// "argument 1".
    /// </summary>
    private static T Arg<T>(object?[] args, int index, string method)
    {
        if (index < args.Length && args[index] is T t) return t;
        throw new ArgumentException($"{method}: argument {index + 1} must be a {typeof(T).Name}");
    }
}

/// <summary>A platform class reached through the bridge.</summary>
public sealed class JavaClass
{
    private readonly AndroidBridge _bridge;

    internal JavaClass(AndroidBridge bridge, string name)
    {
        _bridge = bridge;
        Name = name;
    }

    public string Name { get; }

    /// <summary>
    /// The cast unboxes, so T must be the exact type: LENGTH_LONG reads as int, while long throws
    /// InvalidCastException.
    /// </summary>
    public T GetStatic<T>(string field) => (T)_bridge.GetStatic(Name, field)!;

    public T CallStatic<T>(string method, params object?[] args) => (T)_bridge.CallStatic(Name, method, args)!;
}

/// <summary>A platform object reached through the bridge.</summary>
public sealed class JavaObject
{
    private readonly AndroidBridge _bridge;
    private readonly Dictionary<string, object?> _state = new(StringComparer.Ordinal);

    internal JavaObject(AndroidBridge bridge, string className)
    {
        _bridge = bridge;
        ClassName = className;
    }

    public string ClassName { get; }

    /// <summary>
    /// Drops the result, which suits methods that return null, such as show, and setters whose
    /// chained return is not needed.
    /// </summary>
    public void Call(string method, params object?[] args) => _bridge.Call(this, method, args);

    /// <summary>
    /// Setters return the object itself, so T is JavaObject there and calls can be chained.
    /// </summary>
    public T Call<T>(string method, params object?[] args) => (T)_bridge.Call(this, method, args)!;

    internal void Set(string key, object? value) => _state[key] = value;
    /// <summary>
    /// An absent key gives null, which callers treat the same as a stored null.
    /// </summary>
    internal object? Get(string key) => _state.GetValueOrDefault(key);
}
