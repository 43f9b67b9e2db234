using Engine;

namespace Game;

/// <summary>The gem store canvas: its buttons are single calls on the game master.</summary>
public class CanvasShopGemCtrl : Behaviour
{
    private static KvGameMaster? Master => KvGameMaster.Static;

    public void OnClick_Store_Gold() => Master?.ON_CLICK_STORE_GOLD();

    public void OnClick_Free_Gem() => Master?.ON_CLICK_STORE_GEM_FREE();

    public void OnClick_Purchase_Gem1() => Master?.ON_CLICK_STORE_GEM_BUY0();

    public void OnClick_Purchase_Gem2() => Master?.ON_CLICK_STORE_GEM_BUY1();

    public void OnClick_Purchase_Gem3() => Master?.ON_CLICK_STORE_GEM_BUY2();

    public void OnClick_Purchase_Gem4() => Master?.ON_CLICK_STORE_GEM_BUY3();

    public void OnClick_Close() => Master?.ON_CLICK_STORE_GEM_CLOSE();
}
