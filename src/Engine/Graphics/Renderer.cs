using System.Numerics;

namespace Engine.Graphics;

/// <summary>Base of everything drawn in the 3D passes: a material, a colour and the shadow switches.</summary>
public abstract class Renderer : Behaviour
{
    private Material? sharedMaterialValue;
    private Material? instanceMaterial;

    /// <summary>The material as shared with other renderers (set in scene data).</summary>
    public Material? sharedMaterial
    {
        get => instanceMaterial ?? sharedMaterialValue;
        set
        {
            sharedMaterialValue = value;
            instanceMaterial = null;
        }
    }

    /// <summary>This renderer's own material: copied from the shared one on first use, so changes stay local.</summary>
    public Material material
    {
        get => instanceMaterial ??= sharedMaterialValue is null ? new Material(name) : new Material(sharedMaterialValue);
        set => instanceMaterial = value;
    }

    /// <summary>Whether it casts a shadow while the main light casts shadows.</summary>
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    /// <summary>Shortcut over <see cref="shadowCastingMode"/>.</summary>
    public bool castShadows
    {
        get => shadowCastingMode != ShadowCastingMode.Off;
        set => shadowCastingMode = value ? ShadowCastingMode.On : ShadowCastingMode.Off;
    }

    /// <summary>Whether shadows of others darken it (the ground blobs are drawn only on receivers' passes).</summary>
    public bool receiveShadows { get; set; } = true;

    /// <summary>Light-probe lighting switch (kept for scene data; the flat look has no probes).</summary>
    public bool useLightProbes { get; set; } = true;

    /// <summary>The colour it is drawn with (the material's).</summary>
    public Color drawColor => (instanceMaterial ?? sharedMaterialValue)?.color ?? Color.white;

    /// <summary>True when it is drawn with some transparency and so after the opaque ones.</summary>
    public bool isTransparent => drawColor.a < 0.999f;

    /// <summary>True while it takes part in drawing.</summary>
    public bool isVisible => isActiveAndEnabled;

    /// <summary>Centre and rough radius in world units (for sorting and shadows).</summary>
    public virtual (Vector3 Center, float Radius) WorldBounds
    {
        get
        {
            var s = transform.lossyScale;
            return (transform.position, 0.5f * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)));
        }
    }

    /// <summary>The main texture's backend handle, or none.</summary>
    protected TextureHandle TextureFor(IRenderBackend backend)
    {
        var tex = (instanceMaterial ?? sharedMaterialValue)?.mainTexture;
        return tex is null ? TextureHandle.None : tex.GetHandle(backend);
    }

    /// <summary>Draws itself inside an open camera pass.</summary>
    public abstract void Render(IRenderBackend backend);

    protected internal sealed override void OnEnable() => GraphicsSystem.Of(gameObject.Host).Register(this);

    protected internal sealed override void OnDisable() => GraphicsSystem.Of(gameObject.Host).Unregister(this);
}
