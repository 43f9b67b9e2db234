namespace Engine.Raylib;

/// <summary>
/// What one frame handed to OpenGL: draw calls (each mesh or instanced draw, and each run of raylib's
/// 2D batch that shares a texture) and triangles (lines count none).
/// </summary>
public readonly record struct RenderCounts(int DrawCalls, long Triangles);
