using GameServer.Confirmations;
using GameServer.Http;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    // The claims whose grant comes first and whose goods follow in a confirmation of their own.
    private static readonly ItemActionType[] TwoStepClaims = [ItemActionType.ATTENDANCE_REWARD, ItemActionType.TIMEBOX_REWARD, ItemActionType.DAILY_MISSION_REWARD, ItemActionType.POST];

    /// <summary>
    /// GET /grants: the recorded attendance, time box, mission and mail grants whose goods confirmation never
    /// arrived, each as the claim the game would send now, so a game closed between the two steps completes
    /// them at its next sign-in.
    /// </summary>
    private Task<Answer> GetOpenGrantsAsync(ServerRequest request) => SignedInAsync(request, async account =>
    {
        var grants = await store.GetOpenGrantsAsync(account).ConfigureAwait(false);
        var holdings = await store.GetItemsAsync(account).ConfigureAwait(false);
        var open = grants.Where(g => TwoStepClaims.Contains(g.Action))
            .Select(g => new UserGrant { grant_idx = (ulong)g.GrantId, action = g.Action, items = ClaimConversion.Convert(g.Items, holdings, tables.Weapons) })
            .Where(g => g.items!.Count > 0)
            .ToList();
        return Answer.Json(new UserGrantListResponse { success = true, grants = open });
    });
}
