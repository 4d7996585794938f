using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Services.Tests;

public class DeviceBridgeTests
{
    /// <summary>
    /// Follows the Java calling order: take the current activity, let makeText build the toast,
    /// then call show on the object it returned. The duration is passed as the class's own
    /// LENGTH_LONG constant.
    /// </summary>
    private static void LongToast(AndroidBridge bridge, string text)
    {
        var activity = bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity");
        var toast = bridge.GetClass(AndroidBridge.ToastClass);
        toast.CallStatic<JavaObject>("makeText", activity, text, toast.GetStatic<int>("LENGTH_LONG")).Call("show");
    }

    [Fact]
    public void A_long_toast_shows_for_three_and_a_half_seconds_and_the_next_one_follows()
    {
        var device = new DeviceBridge(Log.Captured());
        LongToast(device.Android, "first");
        // Shown while the first is still up, so it has to wait its turn and not replace it.
        LongToast(device.Android, "second");
        Assert.Equal("first", device.CurrentToast?.Text);
        device.Tick(3.4);
        Assert.Equal("first", device.CurrentToast?.Text);
        // Brings the total to 3.6 s, past the 3.5 s of the first toast, so the second takes over.
        device.Tick(0.2);
        Assert.Equal("second", device.CurrentToast?.Text);
        // A full 3.5 s more ends the second toast whether or not the extra 0.1 s was counted
        // towards it.
        device.Tick(3.5);
        Assert.Null(device.CurrentToast);
    }

    [Fact]
    public void The_share_chooser_opens_a_dialog_with_subject_and_text_and_copies_the_text()
    {
        var device = new DeviceBridge(Log.Captured());
        string? copied = null;
        // Catches the text handed to the clipboard, so the test can check the write itself as well
        // as the ClipboardText property.
        device.ClipboardWriter = t => copied = t;
        var bridge = device.Android;
        var intentClass = bridge.GetClass(AndroidBridge.IntentClass);
        var intent = bridge.NewObject(AndroidBridge.IntentClass);
        intent.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<JavaObject>("setType", "text/plain");
        intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), "Rotorstrike");
        intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), "https://store.example/app");
        // Building the chooser has no visible effect, as the null check after it shows. The sheet
        // opens when the activity is started with it.
        var chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, "Share Via");
        Assert.Null(device.CurrentShare);
        bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity").Call("startActivity", chooser);
        // The expected sheet is a new object, so this compares by value: the chooser's title, then
        // the subject and text put into the intent.
        Assert.Equal(new ShareSheet("Share Via", "Rotorstrike", "https://store.example/app"), device.CurrentShare);
        Assert.Equal("https://store.example/app", copied);
        Assert.Equal(copied, device.ClipboardText);
        device.CloseShareSheet();
        Assert.Null(device.CurrentShare);
    }

    [Fact]
    public void Calls_the_bridge_does_not_know_are_refused()
    {
        var bridge = new DeviceBridge(Log.Captured()).Android;
        // Refusal comes at the earliest step: an unknown class fails in GetClass, and an unknown
        // constant of a known class fails in GetStatic.
        Assert.Throws<NotSupportedException>(() => bridge.GetClass("java.lang.Runtime"));
        Assert.Throws<NotSupportedException>(() => bridge.GetClass(AndroidBridge.IntentClass).GetStatic<string>("ACTION_DELETE"));
        var activity = bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity");
        // Only the chooser of a plain-text send may be started.
        Assert.Throws<NotSupportedException>(() => activity.Call("startActivity", bridge.NewObject(AndroidBridge.IntentClass)));
        // The method is known here but is given a number where the text belongs, so the error is
        // about the argument and not about support.
        Assert.Throws<ArgumentException>(() => bridge.GetClass(AndroidBridge.ToastClass).CallStatic<JavaObject>("makeText", activity, 5, 1));
    }

    [Fact]
    public void Push_notifications_start_once_with_an_app_id()
    {
        var log = Log.Captured();
        var push = new PushNotificationService(log);
        // An empty id must not start the service and must not use up the one start either, since
        // the next call has to succeed.
        push.StartInit("").EndInit();
        Assert.False(push.IsStarted);
        push.StartInit("push-1").EndInit();
        // A second start is not an error. It leaves the first id in force and only adds a log
        // line.
        push.StartInit("push-2").EndInit();
        Assert.Equal("push-1", push.AppId);
        // Comparing all lines in order shows that each of the three attempts logged exactly once.
        Assert.Equal(["push notifications: no app id configured; not started", "push notifications: started with app id push-1", "push notifications: already started"], log.Lines);
    }
}
