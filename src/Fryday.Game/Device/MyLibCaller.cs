using Fryday.Engine;
using Fryday.Engine.Platform;

namespace Fryday.Game.Device;

/// <summary>Calls the app's native plug-in once when its scene starts; the result is not used.</summary>
public sealed class MyLibCaller : Behaviour
{
    public const string PluginClass = "com.mylib.vellumplugin.AndroidPlugin";

    public Text? txt;

    protected override void Start()
    {
        try
        {
            App.Platform.Bridge.GetClass(PluginClass).CallStatic("InitDagger");
        }
        catch (BridgeException ex)
        {
            App.Log.Warn($"{this}: plug-in not available ({ex.Message})");
        }
    }
}
