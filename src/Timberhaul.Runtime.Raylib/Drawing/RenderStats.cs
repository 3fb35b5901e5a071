namespace Timberhaul.Runtime.Raylib.Drawing;

/// <summary>What the scene renderer drew in one frame.</summary>
public readonly record struct RenderStats(int Renderers, int Drawn, int Culled, int DrawCalls, int Triangles, int Shadows, int Transparent);
