using System.Numerics;

namespace Engine.Graphics;

/// <summary>
/// One camera's 3D pass as the backend needs it. Matrices are System.Numerics (row vectors, world
/// times view times projection) in the engine's world axes; the projection yields clip space with
/// depth -1 (near) to 1 (far). The viewport is in screen pixels, origin at the bottom left.
/// </summary>
public readonly record struct CameraPass(
    Matrix4x4 View,
    Matrix4x4 Projection,
    Rect Viewport,
    ClearFlags Clear,
    Color Background);
