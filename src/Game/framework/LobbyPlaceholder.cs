/*
 * Builds the lobby's controls in code on a given canvas and runs the leave-the-game question.
 * Build adds the component and creates the title, the account line and the hidden question; Awake
 * adds a game master and listens for the exit event. That event shows the question and puts its No
 * handler on the scene manager's close stack; No hides it and takes the handler off, Yes asks the
 * host to quit. OnDestroy undoes the registrations and releases the shared game master.
 */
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

    /// <summary>The signed-in account and its balances, so two starts visibly reach the same account.</summary>
    public Text? accountLine;
    private KvGameMaster? master;

    public static LobbyPlaceholder Build(Canvas canvas)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var centre = new Vector2(0.5f, 0.5f);
        var lobby = canvas.gameObject.AddComponent<LobbyPlaceholder>();
        var title = UIBuilder.CreateImage(canvas.transform, "LobbyTitle", centre, new Vector2(600f, 160f), new Vector2(0f, 360f), GameScenes.LobbyColor);
        title.cornerRadius = 24f;
        UIBuilder.CreateText(title.transform, "Text", centre, new Vector2(560f, 100f), Vector2.Zero, "Lobby", 64).color = Color.white;
        lobby.accountLine = UIBuilder.CreateText(canvas.transform, "Account", centre, new Vector2(640f, 50f), new Vector2(0f, 140f), "", 28);
        lobby.accountLine.color = new Color(0.8f, 0.84f, 0.92f);
        UIBuilder.CreateText(canvas.transform, "Hint", centre, new Vector2(640f, 60f), new Vector2(0f, 200f), "Press Escape to leave", 30).color = new Color(0.8f, 0.84f, 0.92f);

        var question = UIBuilder.CreateImage(canvas.transform, "ExitQuestion", centre, new Vector2(600f, 360f), Vector2.Zero, new Color(0.14f, 0.16f, 0.23f));
        question.cornerRadius = 24f;
        UIBuilder.CreateText(question.transform, "Text", centre, new Vector2(560f, 80f), new Vector2(0f, 80f), "Leave the game?", 44).color = Color.white;
        KvUiSound.AddTo(UIBuilder.CreateButton(question.transform, "Yes", centre, new Vector2(200f, 80f), new Vector2(-120f, -90f), "Yes", new Color(0.62f, 0.24f, 0.22f)))
            .BindClick(lobby.gameObject, nameof(ON_CLICK_EXIT_YES));
        KvUiSound.AddTo(UIBuilder.CreateButton(question.transform, "No", centre, new Vector2(200f, 80f), new Vector2(120f, -90f), "No", new Color(0.22f, 0.42f, 0.7f)))
            .BindClick(lobby.gameObject, nameof(ON_CLICK_EXIT_NO));
        // The question starts hidden; EVENT_UI_EXIT shows it through the reference stored next.
        question.gameObject.SetActive(false);
        lobby.exitQuestion = question.gameObject;
        if (KvSceneStarter.isDevelopmentBuild())
        {
            AdDevPanel.Build(canvas.transform);
            AccountDevPanel.Build(canvas.transform);
        }

        RewardPopupMgr.Build(canvas.transform);

        return lobby;
    }

    /// <summary>"Account N  Gold G  Gems M", or offline when no server account is signed in.</summary>
    public static string AccountText()
    {
        // With account 12, 500 gold and 30 gems the line reads "Account 12   Gold 500   Gems 30".
        // An index of 0 or less, or no online manager, gives "Offline", still followed by the
        // balances when an inventory exists.
        var inven = KvInven.Static;
        var account = KvNetManager.Static is { } net && net.GetAccountIdx() > 0 ? "Account " + net.GetAccountIdx() : "Offline";
        return inven is null ? account : $"{account}   Gold {inven.haveGold}   Gems {inven.haveGem}";
    }

    protected override void Update()
    {
        if (accountLine is not null)
        {
            // Rebuilt on every update, so a later sign-in or a changed balance shows without an
            // event.
            accountLine.text = AccountText();
        }
    }

    public void EVENT_UI_EXIT()
    {
        exitQuestion?.SetActive(true);
        // The stack ignores an equal action, so repeated exit requests leave one entry.
        KvSceneManager.Static?.RegisterClose(ON_CLICK_EXIT_NO);
    }

    public void ON_CLICK_EXIT_YES() => gameObject.Host.RequestQuit();

    public void ON_CLICK_EXIT_NO()
    {
        exitQuestion?.SetActive(false);
        // This is a new delegate, but it equals the registered one because target and method
        // match, so the removal finds it. When nothing is registered it does nothing.
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_EXIT_NO);
    }

    protected override void Awake()
    {
        master = gameObject.AddComponent<KvGameMaster>();
        master.m_State = KvGameMaster.State.IDLE;
        // A master that is already shared keeps its place; this one then stays a plain component.
        KvGameMaster.Static ??= master;
        JxEventListener.AddListener(GameEvents.EVENT_UI_EXIT, this);
    }

    protected override void OnDestroy()
    {
        // Clears the shared reference only when it is this lobby's own master, so another one
        // survives.
        if (KvGameMaster.Static == master)
        {
            KvGameMaster.Static = null;
        }

        // The question may still be open here; without this the stack would keep a close action on
        // a destroyed lobby.
        KvSceneManager.Static?.UnregisterClose(ON_CLICK_EXIT_NO);
        JxEventListener.RemoveListener(this);
    }
}
