namespace Rotorstrike.Engine;

/// <summary>The immediate-mode GUI: one pass per frame that handles the pointer and records a draw list.</summary>
public sealed class ImmediateGui
{
    private readonly GameInstance _game;

    internal ImmediateGui(GameInstance game) => _game = game;

    internal void BeginPass() { _ = _game; }
    internal void EndPass() { }
}
