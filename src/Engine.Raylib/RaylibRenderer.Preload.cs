namespace Rotorstrike.Engine.Raylib;

public sealed partial class RaylibRenderer
{
    private int _preloadedLoad = -1;
    private readonly List<MeshRenderer> _preloadRenderers = new();
    private readonly List<UiImage> _preloadImages = new();

    /// <summary>Meshes and textures uploaded by the last scene preload (tests and benchmarks).</summary>
    public int LastPreloaded { get; private set; }

    /// <summary>
    /// On the first frame of a scene, uploads every mesh and picture the scene holds, shown or
    /// not yet shown (inactive models, hidden panels), so none waits for its first appearance.
    /// </summary>
    private void PreloadScene(GameInstance game)
    {
        if (game.Scenes.LoadCount == _preloadedLoad) return;
        _preloadedLoad = game.Scenes.LoadCount;
        int before = _gpu.MeshUploads + _gpu.TextureUploads;
        foreach (var root in game.RootObjects)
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
        _preloadRenderers.Clear();
        _preloadImages.Clear();
        LastPreloaded = _gpu.MeshUploads + _gpu.TextureUploads - before;
    }
}
