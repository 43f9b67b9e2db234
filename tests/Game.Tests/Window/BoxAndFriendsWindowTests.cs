/*
 * Plays the friend button and the magic box of an offline lobby with scripted taps and Escape keys
 * at fixed frames. One input script holds the whole first sequence, and the test steps the window
 * to frames between its commands to check what is open. The friend button stands in front of the
 * box, so a camera ray search picks a tap point that would hit both. Two hero windows are then
 * opened by direct calls and closed by two Escapes.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Graphics;
using Engine.Input;
using Engine.UI;
using Tests.Shared;

namespace Game.Tests.Window;

/// <summary>The lobby's magic box and friend button in the real window: taps through the UI and the box's ray, and the back key.</summary>
[Tier(TestTier.Window)]
[Collection("Window")]
public sealed class BoxAndFriendsWindowTests : IDisposable
{
    private readonly OfflineLobbyWindow lobby = new();

    public void Dispose() => lobby.Dispose();

    [SkippableFact]
    public void A_tap_on_the_friend_button_over_the_box_opens_only_the_friends_a_tap_on_the_box_opens_its_popup_and_escape_closes_each()
    {
        var window = lobby.Start();
        var master = KvGameMaster.Static!;
        var box = MagicBoxMgr.Static!;
        box.m_fGoldAmount = 5f;

        var button = GameObject.Find("FriendButton")!.GetComponent<RectTransform>()!;
        var boxAt = Screen.letterbox.ScreenToDesign(Flat(Camera.main!.WorldToScreenPoint(box.transform.position)));
        // Only a point where button and box overlap tests anything: elsewhere the box would stay
        // shut whether or not the button shields it.
        var buttonAt = PointOverBox(button.designRect, box);
        Assert.True(buttonAt is not null, "the friend button does not stand in front of the box");
        Assert.False(UISystem.For(window.Host).IsPointerOverUI(boxAt + new Vector2(35f, -35f)), "the box's tap point lies under a widget");

        var f = window.Frame;
        // Frames count from f, and each check falls between two commands: tap at 5, check at 70,
        // Escape at 80, check at 90, box tap at 100, check at 200, Escape at 250, check at 260.
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse(new StringBuilder()
            .AppendLine(Line(f + 5, "tap", buttonAt!.Value))
            .AppendLine(CultureInfo.InvariantCulture, $"{f + 80} key Escape")
            .AppendLine(Line(f + 100, "tap", boxAt + new Vector2(35f, -35f)))
            .AppendLine(CultureInfo.InvariantCulture, $"{f + 250} key Escape")
            .ToString());

        window.CaptureAt(f + 70);
        Assert.True(master.canvasFriendList!.activeSelf, "the friend button did not open the friend window");
        Assert.False(master.canvasMagicBoxPopup!.activeSelf, "the tap on the button opened the box behind it");
        Legibility.Check(window.Host, "friend window over the lobby");

        window.CaptureAt(f + 90);
        Assert.False(master.canvasFriendList.activeSelf, "escape did not close the friend window");

        window.CaptureAt(f + 200);
        Assert.True(master.canvasMagicBoxPopup.activeSelf, "a tap on the box did not open its popup");
        Legibility.Check(window.Host, "magic box popup");

        window.CaptureAt(f + 260);
        Assert.False(master.canvasMagicBoxPopup.activeSelf, "escape did not close the box popup");
        Assert.Equal(0, KvSceneManager.Static!.PopupCount());

        // The hero windows close by the back key too, the newest first.
        master.ON_CLICK_FRIEND_MYHERO_SET();
        master.ON_CLICK_FRIEND_MYHERO_ABILITY(10001);
        f = window.Frame;
        InputSystem.Of(window.Host).Source = ScriptedInputSource.Parse($"{f + 5} key Escape\n{f + 15} key Escape\n");
        // Frame f + 10 lies between the Escapes at 5 and 15, so just the newer window may be gone
        // here.
        window.CaptureAt(f + 10);
        Assert.False(master.canvasFriendHeroSkill!.activeSelf);
        Assert.True(master.canvasFriendMyHeroSet!.activeSelf);
        window.CaptureAt(f + 20);
        Assert.False(master.canvasFriendMyHeroSet.activeSelf);
    }

    private static string Line(int frame, string verb, Vector2 at) =>
        string.Create(CultureInfo.InvariantCulture, $"{frame} {verb} {at.X:F0} {at.Y:F0}");

    // A point of the widget whose ray from the camera meets the box.
    private static Vector2? PointOverBox(Rect r, MagicBoxMgr box)
    {
        // Tries a grid of 10 design units, row by row, inside the edges: a widget at x 100 with
        // width 40 gives 110, 120 and 130. A side of 10 units or less gives no point, hence null.
        for (var y = r.y + 10f; y < r.y + r.height; y += 10f)
        {
            for (var x = r.x + 10f; x < r.x + r.width; x += 10f)
            {
                var ray = Camera.main!.ScreenPointToRay(Screen.letterbox.DesignToScreen(new Vector2(x, y)));
                if (Physics.Raycast(ray, MagicBoxMgr.TapRayLength, box.m_iTargetLayer))
                {
                    return new Vector2(x, y);
                }
            }
        }

        return null;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
