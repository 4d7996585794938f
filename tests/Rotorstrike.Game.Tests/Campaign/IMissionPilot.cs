namespace Rotorstrike.Game.Tests;

/// <summary>A scripted pilot for one mission: it decides what a player would do and acts through an <see cref="IPilotControls"/> scheme.</summary>
internal interface IMissionPilot
{
    /// <summary>Flies until the mission is won or lost or <paramref name="timeLimit"/> game seconds pass.</summary>
    MissionResult Fly(float timeLimit);
}

/// <summary>Makes the pilot of one mission; <paramref name="gunOnly"/> keeps it to the gun.</summary>
internal delegate IMissionPilot PilotFactory(FlowTestGame t, IPilotControls controls, int mission, bool gunOnly, Action<string>? trace);
