namespace Surf.Desktop;

/// <summary>What a renderer lends the interface walk: the text drawing, sprite and particle textures it owns, and
/// its drawing of the 3D models that live among the panels (the carousels); without that, such models are skipped.</summary>
public sealed record InterfaceParts(TextDrawing Text, SpriteTextures Sprites, Rendering.ParticleTextures Particles, Action<Surf.Engine.GameObject, Surf.Engine.Canvas>? DrawModel = null);
