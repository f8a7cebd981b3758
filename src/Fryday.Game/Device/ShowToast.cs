using Fryday.Engine;
using Fryday.Engine.Platform;

namespace Fryday.Game.Device;

/// <summary>
/// Short toasts and the clipboard, through the device bridge. Each step runs later on the platform's
/// UI thread with its own copy of the text, so a toast always shows the text it was asked for.
/// </summary>
public sealed class ShowToast : Behaviour
{
    public const string ToastNodeName = "Toast";
    public const string CopiedPrefix = "Copied to clipboard: ";

    string toastString = "";
    string input = "";
    BridgeObject? currentActivity;
    BridgeClass? EnginePlayer;
    BridgeObject? context;

    protected override void Start()
    {
        try
        {
            EnginePlayer = App.Platform.Bridge.GetClass(DeviceBridge.PlayerClass);
            currentActivity = EnginePlayer.GetStatic<BridgeObject>("currentActivity");
            context = currentActivity?.Call<BridgeObject>("getApplicationContext");
        }
        catch (BridgeException ex)
        {
            App.Log.Warn($"{this}: no platform activity ({ex.Message}); toasts are off");
            currentActivity = null;
        }
    }

    /// <summary>Asks the UI thread to show a short toast; without an activity nothing happens.</summary>
    public void showToastOnUiThread(string toastString)
    {
        this.toastString = toastString;
        if (currentActivity == null) return;
        var text = toastString;
        currentActivity.Call("runOnUiThread", (Action)(() => ToastStep(text)));
    }

    /// <summary>Copies the field's text to the clipboard, then says so in a toast.</summary>
    public void ToAndroidClipBoard(Text field)
    {
        if (currentActivity == null) return;
        input = field?.Value ?? "";
        var text = input;
        currentActivity.Call("runOnUiThread", (Action)(() => ClipboardStep(text)));
    }

    void ToastStep(string text)
    {
        App.Log.Info($"{this}: Running on UI thread");
        var toastClass = App.Platform.Bridge.GetClass("android.widget.Toast");
        var javaString = App.Platform.Bridge.New("java.lang.String", text);
        var length = toastClass.GetStatic<int>("LENGTH_SHORT");
        var toast = (BridgeObject?)toastClass.CallStatic("makeText", context, javaString, length);
        toast?.Call("show");
    }

    void ClipboardStep(string text)
    {
        App.Log.Info($"{this}: Running on UI thread");
        var service = App.Platform.Bridge.GetClass("android.content.Context").GetStatic<string>("CLIPBOARD_SERVICE");
        var clipboard = currentActivity!.Call<BridgeObject>("getSystemService", service);
        var clip = App.Platform.Bridge.GetClass("android.content.ClipData").CallStatic("newPlainText", "quillNote", text);
        clipboard!.Call("setPrimaryClip", clip);
        showToastOnUiThread(CopiedPrefix + text);
    }

    /// <summary>The latest toast and copy asked for (for tests and the log).</summary>
    internal string LastToast => toastString;
    internal string LastCopy => input;
}
