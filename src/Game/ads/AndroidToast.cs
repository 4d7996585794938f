/*
 * Shows a long Android toast through the Java bridge: makeText receives the current activity, the
 * text and the platform's own LENGTH_LONG value, and the toast appears only once show is called on
 * the result.
 */
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>The long toast, made through the device bridge as on the phone.</summary>
public static class AndroidToast
{
    public static void ShowLong(GameInstance game, string text)
    {
        var bridge = PlatformServices.Of(game).Device.Android;
        var activity = bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity");
        var toastClass = bridge.GetClass(AndroidBridge.ToastClass);
        var toast = toastClass.CallStatic<JavaObject>("makeText", activity, text, toastClass.GetStatic<int>("LENGTH_LONG"));
        toast.Call("show");
    }
}
