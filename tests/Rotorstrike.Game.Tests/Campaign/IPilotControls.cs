namespace Rotorstrike.Game.Tests;

/// <summary>
/// How the scripted pilot presses fly, aim and fire in one control scheme. The pilot decides
/// what a player would do (turn this much, dip the nose that much, fly forward, fire the gun or
/// the missiles); a scheme turns those decisions into that scheme's own player inputs — keys,
/// stick axes, on-screen areas and buttons — and nothing else. Another scheme joins the
/// campaign by implementing this interface and adding one test to <see cref="CampaignTests"/>.
/// Calls come once per frame, before the frame runs.
/// </summary>
internal interface IPilotControls
{
    /// <summary>The scheme's name, as the bench table shows it.</summary>
    string Name { get; }

    /// <summary>The mission scene is up and its briefing put away; the scheme finds its buttons here.</summary>
    void Begin(FlowTestGame t);

    /// <summary>Stick: <paramref name="pitch"/> −1 (nose up) .. 1 (nose down), <paramref name="turn"/> −1 (left) .. 1 (right).</summary>
    void Stick(float pitch, float turn);

    /// <summary>−1 flies back, 0 hovers, 1 flies forward.</summary>
    void Throttle(int direction);

    /// <summary>Holds or lets go of the gun.</summary>
    void Gun(bool firing);

    /// <summary>Holds or lets go of the missiles.</summary>
    void Missiles(bool firing);

    /// <summary>Lets go of everything (the mission is over).</summary>
    void Release();
}
