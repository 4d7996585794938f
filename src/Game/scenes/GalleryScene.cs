using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static class GalleryScene
{
    public static void Build(GameInstance game) => PlaceholderScene.For("Gallery")(game);
}
