using System.Collections;
using Engine;

namespace Game;

/// <summary>Deactivates its object a number of game seconds after each enabling.</summary>
public sealed class JxDeactivateObject : Behaviour
{
    public float deactivateDelay = 1f;

    protected override void OnEnable()
    {
        StopCoroutine(nameof(DeactivateRoutine));
        StartCoroutine(nameof(DeactivateRoutine));
    }

    private IEnumerator DeactivateRoutine()
    {
        yield return new WaitForSeconds(deactivateDelay);
        gameObject.SetActive(false);
    }
}
