namespace Engine.Graphics;

/// <summary>The shapes a mesh renderer draws: unit cube, sphere of diameter 1, 1 x 1 plane facing up.</summary>
public enum PrimitiveType
{
    Cube = 0,
    Sphere = 1,
    Plane = 2,
}
