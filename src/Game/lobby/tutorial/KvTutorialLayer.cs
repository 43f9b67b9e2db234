using Engine;
using Engine.UI;

namespace Game;

/// <summary>
/// The tutorial's layer over the management panel: visible and touchable only while the panel shows, so a step
/// left waiting (the player went to a store) neither covers the store's way back nor loses its place.
/// </summary>
public class KvTutorialLayer : Behaviour
{
    public GameObject? panel;

    private CanvasGroup? group;

    protected override void Awake() => group = GetComponent<CanvasGroup>();

    protected override void LateUpdate() => Apply();

    protected override void OnEnable() => Apply();

    private void Apply()
    {
        if (!group)
        {
            return;
        }

        var shown = panel is { activeInHierarchy: true };
        group!.alpha = shown ? 1f : 0f;
        group.blocksRaycasts = shown;
        group.interactable = shown;
    }
}
