using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>What a player does with the mission screen's own controls: dismiss the briefing, hold and release on-screen buttons.</summary>
internal static class MissionPlay
{
    /// <summary>The briefing at the start of a mission goes away with any key, once the ad shown on the way in is gone (it takes the keys while up).</summary>
    public static void DismissBriefing(FlowTestGame t)
    {
        t.UntilNoFullScreenAd();
        t.Key(Key.Return);
    }

    /// <summary>Puts the mouse down on the mission overlay's button <paramref name="name"/> and keeps it there.</summary>
    public static void HoldButton(FlowTestGame t, string name)
    {
        var button = t.Object("Mission Canvas/" + name);
        var centre = t.ScreenCenterOf(button);
        t.Game.Input.SetMousePositionFromTop(centre.X, centre.Y);
        t.Frame();
        t.Game.Input.SetMouseButton(MouseButton.Left, true);
        t.Frame();
    }

    public static void ReleaseMouse(FlowTestGame t)
    {
        t.Game.Input.SetMouseButton(MouseButton.Left, false);
        t.Frame();
    }
}
