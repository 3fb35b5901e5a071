namespace Timberhaul.Game.Services.Graphics;

/// <summary>The render settings of one graphics quality level.</summary>
/// <param name="Name">"low", "medium" or "high".</param>
/// <param name="BlobShadows">Soft round shadows under trees, props and the truck.</param>
/// <param name="FarTreeDistance">Trees farther than this from the camera are not drawn; 0 draws them all.</param>
/// <param name="RenderScale">The 3D scene's resolution while the player's setting is "auto" (the setting's own otherwise).</param>
/// <param name="FarTreeThinDistance">Beyond this distance from the camera only about every other tree is drawn; 0 draws them all.</param>
/// <param name="SimpleShading">The same light with the fog's distance worked out per vertex, so pixels do next to no work.</param>
/// <param name="FaintFarTrees">Far trees draw their faint model (one ring and some sides fewer than the far one).</param>
public sealed record QualityLevel(string Name, bool BlobShadows, float FarTreeDistance, float RenderScale, float FarTreeThinDistance = 0f, bool SimpleShading = false, bool FaintFarTrees = false);
