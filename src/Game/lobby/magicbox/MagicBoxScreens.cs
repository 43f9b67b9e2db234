using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>The magic box in the lobby view and its popup, built in code and handed to the game master.</summary>
public static class MagicBoxScreens
{
    /// <summary>Where the box stands in front of the lobby camera (which sits at the origin looking along +z).</summary>
    public static readonly Vector3 BoxPosition = new(0f, -0.6f, 9f);

    public static readonly Color BoxColor = new(0.62f, 0.36f, 0.16f);
    public static readonly Color LidColor = new(0.86f, 0.64f, 0.2f);
    public static readonly Color PanelColor = new(0.14f, 0.16f, 0.24f);
    public static readonly Color GoldColor = new(1f, 0.84f, 0.3f);
    public static readonly Color GemColor = new(0.45f, 0.85f, 1f);
    public static readonly Color GetColor = new(0.2f, 0.55f, 0.3f);
    public static readonly Color AdColor = new(0.55f, 0.3f, 0.7f);

    /// <summary>The popup canvas draws over the lobby and its other windows.</summary>
    public const int PopupSortingOrder = 40;

    private const float ColumnWidth = 270f;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>Places the box and its popup and gives the game master the popup to open.</summary>
    public static MagicBoxMgr Place(KvGameMaster? master, Vector3 position, float size)
    {
        var popup = BuildPopup();
        if (master is not null)
        {
            master.canvasMagicBoxPopup = popup.gameObject;
        }

        return BuildBox(position, size, new Vector3(0f, 20f, 0f));
    }

    /// <summary>A wooden box with a hinged lid on the "MagicBox" layer, which the tap's ray looks for.</summary>
    public static MagicBoxMgr BuildBox() => BuildBox(BoxPosition, 1.3f, new Vector3(-15f, 28f, 0f));

    public static MagicBoxMgr BuildBox(Vector3 position, float size, Vector3 angles)
    {
        var root = new GameObject("MagicBox");
        root.SetActive(false);
        root.transform.position = position;
        root.transform.localEulerAngles = angles;
        var layer = LayerMask.NameToLayer(MagicBoxMgr.LayerName);
        root.layer = Math.Max(layer, 0);
        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        root.transform.localScale = new Vector3(size);
        body.transform.localScale = new Vector3(1.6f, 1f, 1.1f);
        Paint(body.AddComponent<MeshRenderer>(), PrimitiveType.Cube, BoxColor);

        // The hinge runs along the back top edge, so the lid swings up and away from the camera.
        var hinge = new GameObject("Lid");
        hinge.transform.SetParent(root.transform, false);
        hinge.transform.localPosition = new Vector3(0f, 0.5f, 0.55f);
        var lid = new GameObject("LidBoard");
        lid.transform.SetParent(hinge.transform, false);
        lid.transform.localPosition = new Vector3(0f, 0.1f, -0.55f);
        lid.transform.localScale = new Vector3(1.7f, 0.22f, 1.2f);
        Paint(lid.AddComponent<MeshRenderer>(), PrimitiveType.Cube, LidColor);

        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(1.7f, 1.4f, 1.2f);
        var clips = root.AddComponent<MagicBoxClips>();
        clips.lid = hinge.transform;
        var box = root.AddComponent<MagicBoxMgr>();
        box.m_objMagicBox = root;
        box.m_animation = clips;
        box.m_collider = collider;
        root.SetActive(true);
        if (Light.main is null)
        {
            // The lobby has no light of its own; the box's faces need one to read as a box.
            var sun = new GameObject("LobbyLight");
            sun.transform.rotation = EngineMath.FromEuler(40f, -35f, 0f);
            sun.AddComponent<Light>().intensity = 1.1f;
        }

        return box;
    }

    /// <summary>The popup: rates per hour, the stock, Get, Get with an advert and exit; hidden until the box opens it.</summary>
    public static Popup_TimeRewards BuildPopup()
    {
        var canvas = UIBuilder.CreateCanvas("CanvasMagicBoxPopup", PopupSortingOrder);
        canvas.fitDesignArea = true;
        var go = canvas.gameObject;
        go.SetActive(false);
        UIBuilder.CreateBlocker(canvas.transform, "Dim", new Color(0f, 0f, 0f, 0.6f));
        var panel = UIBuilder.CreateImage(canvas.transform, "Panel", Centre, new Vector2(620f, 640f), Vector2.Zero, PanelColor);
        panel.cornerRadius = 28f;
        Label(panel.transform, "Title", new Vector2(0f, 260f), KvText.Get(40133), 44, Color.white);
        Label(panel.transform, "Hint", new Vector2(0f, 205f), KvText.Get(40134), 26, new Color(0.82f, 0.86f, 0.94f));

        var popup = go.AddComponent<Popup_TimeRewards>();
        Label(panel.transform, "GoldLabel", new Vector2(-150f, 130f), KvText.Get(30000), 32, GoldColor, ColumnWidth);
        Label(panel.transform, "GemLabel", new Vector2(150f, 130f), KvText.Get(28025), 32, GemColor, ColumnWidth);
        popup.m_textStockGold = Label(panel.transform, "StockGold", new Vector2(-150f, 60f), "0", 60, GoldColor, ColumnWidth);
        popup.m_textStockGem = Label(panel.transform, "StockGem", new Vector2(150f, 60f), "0", 60, GemColor, ColumnWidth);
        popup.m_textEachHourGold = Label(panel.transform, "EachHourGold", new Vector2(-150f, -10f), "", 28, Color.white, ColumnWidth);
        popup.m_textEachHourGem = Label(panel.transform, "EachHourGem", new Vector2(150f, -10f), "", 28, Color.white, ColumnWidth);

        popup.m_btnGet = Button(panel.transform, "Get", new Vector2(-140f, -150f), new Vector2(240f, 96f), KvText.Get(40135), GetColor, go, nameof(Popup_TimeRewards.OnClick_Get));
        popup.m_btnGet_With_AD = Button(panel.transform, "GetWithAd", new Vector2(140f, -150f), new Vector2(240f, 96f), KvText.Get(40136), AdColor, go, nameof(Popup_TimeRewards.OnClick_Get_With_AD));
        Button(panel.transform, "Exit", new Vector2(0f, -260f), new Vector2(220f, 76f), KvText.Get(10718), new Color(0.45f, 0.25f, 0.25f), go, nameof(Popup_TimeRewards.OnClick_Exit));
        return popup;
    }

    internal static Text Label(Transform parent, string name, Vector2 at, string text, int size, Color color, float width = 560f)
    {
        var label = UIBuilder.CreateText(parent, name, Centre, new Vector2(width, size + 16f), at, text, size);
        label.color = color;
        return label;
    }

    internal static Button Button(Transform parent, string name, Vector2 at, Vector2 size, string label, Color color, GameObject target, string handler, object? argument = null)
    {
        var button = KvUiSound.AddTo(UIBuilder.CreateButton(parent, name, Centre, size, at, label, color));
        button.BindClick(target, handler, argument);
        return button;
    }

    private static void Paint(MeshRenderer renderer, PrimitiveType primitive, Color color)
    {
        renderer.primitive = primitive;
        renderer.material.color = color;
    }
}
