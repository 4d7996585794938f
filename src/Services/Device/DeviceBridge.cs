using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>A toast on screen.</summary>
public sealed record Toast(string Text, float Seconds);

/// <summary>The share sheet on screen: what would be shared, already copied to the clipboard.</summary>
public sealed record ShareSheet(string Title, string Subject, string Text);

/// <summary>
/// The desktop stand-in for the device: toasts as on-screen messages, the share sheet as a dialog
/// that copies the shared text to the clipboard. The game reaches it through <see cref="Android"/>,
/// with the calls it would make on a phone.
/// </summary>
public sealed class DeviceBridge
{
    public const float LongToastSeconds = 3.5f;
    public const float ShortToastSeconds = 2f;
    /// <summary>Toasts waiting beyond this many are dropped, oldest first.</summary>
    public const int MaxQueuedToasts = 4;

    private readonly Queue<Toast> _toasts = new();
    private readonly Log _log;

    public DeviceBridge(Log log)
    {
        _log = log;
        Android = new AndroidBridge(this);
    }

    public AndroidBridge Android { get; }

    /// <summary>The toast on screen now, if any.</summary>
    public Toast? CurrentToast { get; private set; }
    public double ToastRemaining { get; private set; }
    public int QueuedToasts => _toasts.Count;

    /// <summary>The share sheet on screen, if any.</summary>
    public ShareSheet? CurrentShare { get; private set; }

    /// <summary>The text last copied to the clipboard.</summary>
    public string? ClipboardText { get; private set; }

    /// <summary>Writes to the system clipboard; set by the host that has one.</summary>
    public Action<string>? ClipboardWriter { get; set; }

    internal void ShowToast(string text, float seconds)
    {
        _log.Write($"toast: {text}");
        if (CurrentToast is null)
        {
            CurrentToast = new Toast(text, seconds);
            ToastRemaining = seconds;
            return;
        }
        if (_toasts.Count >= MaxQueuedToasts) _toasts.Dequeue();
        _toasts.Enqueue(new Toast(text, seconds));
    }

    internal void OpenShareSheet(string title, string subject, string text)
    {
        CurrentShare = new ShareSheet(title, subject, text);
        ClipboardText = text;
        try { ClipboardWriter?.Invoke(text); }
        catch (Exception ex) { _log.Write($"share sheet: could not copy to the clipboard: {ex.Message}"); }
        _log.Write($"share sheet: \"{subject}\": {text} (copied to the clipboard)");
    }

    public void CloseShareSheet() => CurrentShare = null;

    /// <summary>Counts the toast down on real time; the next one follows.</summary>
    public void Tick(double realSeconds)
    {
        if (CurrentToast is null || !(realSeconds > 0) || !double.IsFinite(realSeconds)) return;
        ToastRemaining -= realSeconds;
        if (ToastRemaining > 1e-9) return;
        if (_toasts.TryDequeue(out var next))
        {
            CurrentToast = next;
            ToastRemaining = next.Seconds;
        }
        else
        {
            CurrentToast = null;
            ToastRemaining = 0;
        }
    }
}
