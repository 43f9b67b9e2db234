namespace Engine.UI;

/// <summary>
/// Keeps at most one of its toggles on: turning one on turns the others off (each reporting its change).
/// Unless switching off is allowed, a click on the toggle that is on leaves it on.
/// </summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = [];

    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> Toggles => toggles;

    public Toggle? ActiveToggle => toggles.Find(t => t && t.isOn);

    internal void Register(Toggle toggle)
    {
        if (!toggles.Contains(toggle))
        {
            toggles.Add(toggle);
        }
    }

    internal void Unregister(Toggle toggle) => toggles.Remove(toggle);

    internal void TurnOthersOff(Toggle on)
    {
        foreach (var other in toggles.ToArray())
        {
            if (other != on && other)
            {
                other.isOn = false;
            }
        }
    }
}
