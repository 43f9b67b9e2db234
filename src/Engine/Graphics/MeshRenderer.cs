namespace Engine.Graphics;

/// <summary>Draws a primitive shape (cube, sphere or plane) at its transform.</summary>
public class MeshRenderer : Renderer
{
    /// <summary>The shape drawn.</summary>
    public PrimitiveType primitive { get; set; } = PrimitiveType.Cube;

    /// <summary>Adds a mesh renderer of a shape, coloured, to an object.</summary>
    public static MeshRenderer AddTo(GameObject go, PrimitiveType shape, Color color)
    {
        ArgumentNullException.ThrowIfNull(go);
        var r = go.AddComponent<MeshRenderer>();
        r.primitive = shape;
        r.material.color = color;
        return r;
    }

    public override void Render(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        var model = transform.localToWorldMatrix;
        var tex = TextureFor(backend);
        switch (primitive)
        {
            case PrimitiveType.Sphere:
                backend.DrawSphere(model, drawColor, tex);
                break;
            case PrimitiveType.Plane:
                backend.DrawPlane(model, drawColor, tex);
                break;
            default:
                backend.DrawBox(model, drawColor, tex);
                break;
        }
    }
}
