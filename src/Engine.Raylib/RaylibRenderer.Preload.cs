namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private int _preloadedLoad = -1;
    private readonly List<MeshRenderer> _preloadRenderers = new();
    private readonly List<UiImage> _preloadImages = new();
    private readonly List<GameObject> _preloadTemplates = new();

    /// <summary>
    /// On the first frame of a scene, uploads every mesh and picture the scene holds, shown or
    /// not yet shown (inactive models, hidden panels), and those of every template it can spawn
    /// (shots, flashes, wrecks, the fighters of later waves), so none waits for its first appearance.
    /// </summary>
    private void PreloadScene(GameInstance game)
    {
        if (game.Scenes.LoadCount == _preloadedLoad) return;
        _preloadedLoad = game.Scenes.LoadCount;
        foreach (var root in game.RootObjects) PreloadTree(root);
        game.Scenes.FindTemplates(_preloadTemplates);
        foreach (var template in _preloadTemplates) PreloadTree(template);
        _preloadTemplates.Clear();
        _preloadRenderers.Clear();
        _preloadImages.Clear();
    }

    private void PreloadTree(GameObject root)
    {
        root.GetComponentsInChildren(_preloadRenderers, includeInactive: true);
        foreach (var r in _preloadRenderers)
        {
            if (r.Mesh is { } mesh) _gpu.Mesh(mesh);
            if (r.Material?.Texture is { } tex) _gpu.Texture(tex);
        }
        root.GetComponentsInChildren(_preloadImages, includeInactive: true);
        foreach (var image in _preloadImages)
        {
            if (image.Sprite is { } sprite) _gpu.Texture(sprite.Texture);
            else if (image.Texture is { } tex) _gpu.Texture(tex);
        }
    }
}
