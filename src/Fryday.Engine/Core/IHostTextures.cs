namespace Fryday.Engine;

/// <summary>
/// What the host keeps on the graphics device, so a long run can tell whether it grows. The window host gives
/// one to <see cref="App.HostTextures"/>; a host without textures gives none. Asked on the main thread.
/// </summary>
public interface IHostTextures
{
    /// <summary>Textures held now (sprites, text, pages), not the ones let go.</summary>
    int TextureCount { get; }
}
