using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static class TestRangeScene
{
    public static void Build(GameInstance game) => PlaceholderScene.For("TestRange")(game);
}
