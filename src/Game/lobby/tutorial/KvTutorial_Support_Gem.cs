using Engine;
using RwSocket;

namespace Game;

/// <summary>Sends the tutorial's gem gift when its object is shown, once per account (the server refuses a repeat too).</summary>
public class KvTutorial_Support_Gem : Behaviour
{
    public int qty;

    protected override void OnEnable() => OnShown();

    protected virtual void OnShown() => TutorialGift.Send(ItemType.GEM, qty);
}
