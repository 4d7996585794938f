namespace Rotorstrike.Engine;

/// <summary>
/// Marks a type whose instances an original and all its copies share: assets such as textures,
/// clips, meshes and skins. Any other plain class held in a field is never shared by a copy; the
/// copy keeps the instance its own field initializer made.
/// </summary>
public interface ISharedByCopies;
