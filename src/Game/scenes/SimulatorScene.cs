using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static class SimulatorScene
{
    public static void Build(GameInstance game) => PlaceholderScene.For("Simulator")(game);
}
