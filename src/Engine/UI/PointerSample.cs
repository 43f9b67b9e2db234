using System.Numerics;

namespace Engine.UI;

/// <summary>A pointer as an input source reports it for one frame: id, design position, held or not, wheel.</summary>
public readonly record struct PointerSample(int Id, Vector2 Position, bool Pressed, Vector2 Scroll = default);
