namespace Fryday.Engine.Platform;

/// <summary>
/// The desktop's stand-in for a phone's native bridge: a handful of platform classes reached by name,
/// backed by what the desktop has. The activity runs posted steps on the stand-in UI thread (the next
/// frame), toasts appear in the window, the clipboard service writes the desktop clipboard, and
/// registered plug-ins answer their static calls.
/// </summary>
public sealed class DeviceBridge
{
    /// <summary>The class that exposes the running activity, as "currentActivity".</summary>
    public const string PlayerClass = "fryday.platform.GamePlayer";

    readonly Dictionary<string, BridgeClass> classes = new(StringComparer.Ordinal);

    internal DeviceBridge(App app)
    {
        var context = new BridgeObject("android.content.Context");
        var clipboard = new BridgeObject("android.content.ClipboardManager")
            .Method("setPrimaryClip", a =>
            {
                if (a.Length != 1 || a[0] is not ClipText clip) throw new BridgeException("setPrimaryClip takes one clip");
                app.Platform.SetClipboard(clip.Text);
                return null;
            });
        var activity = new BridgeObject("android.app.Activity")
            .Method("getApplicationContext", _ => context)
            .Method("runOnUiThread", a =>
            {
                if (a.Length != 1 || a[0] is not Action step) throw new BridgeException("runOnUiThread takes one step");
                app.Platform.RunOnUiThread(step);
                return null;
            })
            .Method("getSystemService", a => a.Length == 1 && a[0] as string == "clipboard"
                ? clipboard
                : throw new BridgeException($"no system service '{(a.Length > 0 ? a[0] : null)}'"));

        Add(new BridgeClass(PlayerClass).Static("currentActivity", activity));
        Add(new BridgeClass("java.lang.String").StaticMethod("<init>", a => a.Length == 1 ? a[0]?.ToString() ?? "" : ""));
        Add(new BridgeClass("android.content.Context").Static("CLIPBOARD_SERVICE", "clipboard"));
        Add(new BridgeClass("android.content.ClipData").StaticMethod("newPlainText", a =>
            new ClipText(a.Length > 0 ? a[0]?.ToString() ?? "" : "", a.Length > 1 ? a[1]?.ToString() ?? "" : "")));
        Add(new BridgeClass("android.widget.Toast")
            .Static("LENGTH_SHORT", 0)
            .Static("LENGTH_LONG", 1)
            .StaticMethod("makeText", a =>
            {
                var text = a.Length > 1 ? a[1]?.ToString() ?? "" : "";
                return new BridgeObject("android.widget.Toast").Method("show", _ => { app.Platform.ShowToast(text); return null; });
            }));
    }

    /// <summary>A handle on a platform class by its full name; unknown classes are a <see cref="BridgeException"/>.</summary>
    public BridgeClass GetClass(string name) =>
        classes.TryGetValue(name, out var c) ? c : throw new BridgeException($"no platform class '{name}'");

    /// <summary>Constructs a platform object, as the bridge's "new" does (only strings are needed).</summary>
    public object? New(string className, params object?[] args) => GetClass(className).Call("<init>", args);

    /// <summary>Registers a desktop plug-in class with static methods the game calls by name.</summary>
    public void RegisterPlugin(string className, string method, Action body) =>
        Add(GetOrNull(className) ?? new BridgeClass(className)).StaticMethod(method, _ => { body(); return null; });

    BridgeClass? GetOrNull(string name) => classes.TryGetValue(name, out var c) ? c : null;

    BridgeClass Add(BridgeClass c)
    {
        classes[c.ClassName] = c;
        return c;
    }

    /// <summary>A plain-text clip for the clipboard service.</summary>
    public sealed record ClipText(string Label, string Text);
}
