namespace Engine;

/// <summary>Surface settings of a collider. Of two surfaces that meet, the bouncier one decides.</summary>
public sealed class PhysicMaterial
{
    public PhysicMaterial(string name = "PhysicMaterial") => this.name = name;

    public string name { get; set; }

    /// <summary>0 keeps none of the speed along the normal, 1 keeps all of it.</summary>
    public float bounciness { get; set; }
}
