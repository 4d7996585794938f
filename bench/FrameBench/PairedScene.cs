using Rotorstrike.Engine;

namespace Rotorstrike.Bench;

/// <summary>A scene to measure, with what is added to it after it loads.</summary>
internal sealed record PairedScene(string Label, string Scene, Action<GameInstance>? Extra = null);
