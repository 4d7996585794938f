namespace Rotorstrike.Engine;

/// <summary>
/// What one frame draws, gathered from the active objects in hierarchy order: the enabled cameras
/// (sorted by depth, stable), the enabled mesh renderers that have a mesh, and the light.
/// Lists are reused, so gathering every frame does not allocate.
/// </summary>
public sealed class RenderList
{
    private readonly List<Camera> _cameras = new();
    private readonly List<MeshRenderer> _renderers = new();

    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<MeshRenderer> Renderers => _renderers;

    /// <summary>The first enabled light: the scene's directional light.</summary>
    public Light? Light { get; private set; }

    public void Collect(GameInstance game)
    {
        _cameras.Clear();
        _renderers.Clear();
        Light = null;
        game.ForEachActive(this, static (self, go) =>
        {
            var comps = go.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case Camera c when c.IsActiveAndEnabled: self._cameras.Add(c); break;
                    case MeshRenderer r when r.IsActiveAndEnabled && r.Mesh is not null: self._renderers.Add(r); break;
                    case Light l when self.Light is null && l.IsActiveAndEnabled: self.Light = l; break;
                }
            }
            return true;
        });
        // Insertion sort: few cameras, and equal depths keep hierarchy order.
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].Depth > c.Depth) { _cameras[j + 1] = _cameras[j]; j--; }
            _cameras[j + 1] = c;
        }
    }
}
