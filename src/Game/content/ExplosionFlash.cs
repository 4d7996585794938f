using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// A flash that swells and fades, then removes its object; optionally with a sound (only while
/// the sound switch is on). Used for explosions, impacts and splashes.
/// </summary>
public sealed class ExplosionFlash : Behaviour
{
    public float Lifetime = 1f;
    public float StartScale = 1f;
    public float EndScale = 6f;
    public AudioClip? Sound;
    public float Volume = 1f;

    [NonSerialized] private float _born;
    [NonSerialized] private MeshRenderer? _renderer;
    [NonSerialized] private Color _color;
    /// <summary>This flash's own material (copies share the template's otherwise), kept when a pool reuses the flash.</summary>
    [NonSerialized, KeptOnReuse] private readonly Material _ownMaterial = new();

    protected override void Awake()
    {
        _born = Time.Time;
        _renderer = GetComponent<MeshRenderer>();
        if (_renderer is not null)
        {
            // Copies share the template's material; each flash fades its own.
            var m = _renderer.Material;
            (_ownMaterial.Color, _ownMaterial.Lit, _ownMaterial.Transparent, _ownMaterial.UseVertexColors) = (m.Color, m.Lit, true, m.UseVertexColors);
            _renderer.Material = _ownMaterial;
            _color = m.Color;
        }
        Transform.LocalScale = new Vector3(StartScale);
        if (Sound is not null && Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) == 1)
            Audio.PlayClipAtPoint(Sound, Transform.Position, Volume);
        Destroy(GameObject, Lifetime);
    }

    protected override void Update()
    {
        float k = MathUtil.Clamp01((Time.Time - _born) / MathF.Max(Lifetime, 1e-3f));
        // Fast swell, slow fade.
        float grow = 1f - (1f - k) * (1f - k);
        Transform.LocalScale = new Vector3(MathUtil.Lerp(StartScale, EndScale, grow));
        if (_renderer is not null) _renderer.Material.Color = _color.WithAlpha(_color.A * (1f - k));
    }
}
