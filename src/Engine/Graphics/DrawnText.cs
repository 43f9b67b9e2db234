using System.Numerics;

namespace Engine.Graphics;

/// <summary>One text draw call of the headless backend.</summary>
public readonly record struct DrawnText(string Text, Vector2 Position, Color Color);
