using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static class KitDemoScene
{
    public static void Build(GameInstance game) => PlaceholderScene.For("KitDemo")(game);
}
