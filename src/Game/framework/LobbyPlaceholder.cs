using System.Numerics;
using Engine;
using Engine.UI;
using Color = Engine.Graphics.Color;

namespace Game;

/// <summary>
/// The play scene's lobby until the game master's screens exist: a title, a game master held in its lobby
/// state so the back key acts, and the leave-the-game question that the back key asks for.
/// </summary>
public sealed class LobbyPlaceholder : Behaviour
{
    public GameObject? exitQuestion;
    private KvGameMaster? master;

    public static LobbyPlaceholder Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var centre = new Vector2(0.5f, 0.5f);
        var lobby = canvas.gameObject.AddComponent<LobbyPlaceholder>();
        var title = UIBuilder.CreateImage(canvas.transform, "LobbyTitle", centre, new Vector2(600f, 160f), new Vector2(0f, 360f), GameScenes.LobbyColor);
        title.cornerRadius = 24f;
        UIBuilder.CreateText(title.transform, "Text", centre, new Vector2(560f, 100f), Vector2.Zero, "Lobby", 64).color = Color.white;
        UIBuilder.CreateText(canvas.transform, "Hint", centre, new Vector2(640f, 60f), new Vector2(0f, 200f), "Press Escape to leave", 30).color = new Color(0.8f, 0.84f, 0.92f);

        var question = UIBuilder.CreateImage(canvas.transform, "ExitQuestion", centre, new Vector2(600f, 360f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        question.cornerRadius = 24f;
        UIBuilder.CreateText(question.transform, "Text", centre, new Vector2(560f, 80f), new Vector2(0f, 80f), "Leave the game?", 44).color = Color.white;
        KvUiSound.AddTo(UIBuilder.CreateButton(question.transform, "Yes", centre, new Vector2(200f, 80f), new Vector2(-120f, -90f), "Yes", new Color(0.62f, 0.24f, 0.22f)))
            .BindClick(lobby.gameObject, nameof(ON_CLICK_EXIT_YES));
        KvUiSound.AddTo(UIBuilder.CreateButton(question.transform, "No", centre, new Vector2(200f, 80f), new Vector2(120f, -90f), "No", new Color(0.22f, 0.42f, 0.7f)))
            .BindClick(lobby.gameObject, nameof(ON_CLICK_EXIT_NO));
        question.gameObject.SetActive(false);
        lobby.exitQuestion = question.gameObject;
        if (KvSceneStarter.isDevelopmentBuild())
        {
            AdDevPanel.Build(canvas.transform);
        }

        return lobby;
    }

    public void EVENT_UI_EXIT()
    {
        exitQuestion?.SetActive(true);
        KvSceneManager.Static?.RegisterClose(ON_CLICK_EXIT_NO);
    }

    public void ON_CLICK_EXIT_YES() => gameObject.Host.RequestQuit();

    public void ON_CLICK_EXIT_NO()
    {
        exitQuestion?.SetActive(false);
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_EXIT_NO);
    }

    protected override void Awake()
    {
        master = gameObject.AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        KvGameMaster.Static ??= master;
        JxEventListener.AddListener(GameEvents.EVENT_UI_EXIT, this);
    }

    protected override void OnDestroy()
    {
        if (KvGameMaster.Static == master)
        {
            KvGameMaster.Static = null;
        }

        KvSceneManager.Static?.UnregisterClose(ON_CLICK_EXIT_NO);
        JxEventListener.RemoveListener(this);
    }
}
