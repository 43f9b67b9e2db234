using System.Collections;
using Engine;
using RwSocket;

namespace Game.Tests.GameMaster;

/// <summary>A confirmation manager whose requests wait, as the transport's do, until the test answers them.</summary>
internal sealed class ConfirmKit
{
    public readonly List<UserItemAction> Sent = [];
    public readonly ServerConfirmMgr Mgr = new GameObject("confirm").AddComponent<ServerConfirmMgr>();
    private UserItemActionResponse? reply;

    public ConfirmKit() => Mgr.send = action =>
    {
        Sent.Add(action);
        return Wait();
    };

    /// <summary>Answers the waiting request: refused, or accepted with these items.</summary>
    public void Answer(EngineHost host, bool success, params UserItem[] items)
    {
        reply = new UserItemActionResponse { action = Sent[^1].action, success = success, items = [.. items] };
        for (var i = 0; i < 4; i++)
        {
            host.Step(1f / 60f);
        }
    }

    private IEnumerator Wait()
    {
        while (reply is null)
        {
            yield return null;
        }

        var answer = reply;
        reply = null;
        Mgr.ReceiveUpdateItem(answer);
    }
}
