namespace Engine.Particles;

/// <summary>Ends an effect object once every particle system on it and under it is done: destroys it, or only deactivates it.</summary>
public sealed class ParticleAutoDestroy : Behaviour
{
    private ParticleSystem? system;
    private bool sawAlive;

    /// <summary>Deactivate the object instead of destroying it (pooled effects).</summary>
    public bool onlyDeactivate;

    protected internal override void OnEnable()
    {
        system = GetComponent<ParticleSystem>();
        sawAlive = false;
    }

    protected internal override void LateUpdate()
    {
        if (system is null || !system)
        {
            return;
        }

        if (system.IsAlive(true))
        {
            sawAlive = true;
            return;
        }

        if (!sawAlive)
        {
            return;
        }

        if (onlyDeactivate)
        {
            gameObject.SetActive(false);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
