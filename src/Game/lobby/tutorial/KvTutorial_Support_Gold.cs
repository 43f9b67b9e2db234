using Engine;
using RwSocket;

namespace Game;

/// <summary>Sends the tutorial's gold gift when its object is shown, once per account (the server refuses a repeat too).</summary>
public class KvTutorial_Support_Gold : Behaviour
{
    public int qty;

    protected override void OnEnable() => OnShown();

    protected virtual void OnShown() => TutorialGift.Send(ItemType.GOLD, qty);
}
