namespace Rotorstrike.Engine;

/// <summary>A renderer that can draw one camera on demand, in the middle of a frame.</summary>
public interface ICameraRenderer
{
    /// <summary>Draws the camera now, into its target texture (or its screen viewport).</summary>
    void RenderCamera(GameInstance game, Camera camera);
}
