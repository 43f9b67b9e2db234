using GameServer.Http;
using GameServer.Storage;
using RwSocket;

namespace GameServer.Endpoints;

internal sealed partial class GameApi
{
    /// <summary>GET /player: the stored progress, or signed false for an account that has uploaded none.</summary>
    private Task<Answer> GetPlayerAsync(ServerRequest request) =>
        SignedInAsync(request, async account => Answer.Json(ToWire(await store.GetPlayerAsync(account).ConfigureAwait(false), success: true)));

    /// <summary>GET /player/user (a development route): any player's progress, found by a platform credential.</summary>
    private Task<Answer> GetPlayerInfoAsync(ServerRequest request) => SignedInAsync(request, async _ =>
    {
        var credential = credentials.Check(request.Query("platform_type"), request.Query("token"));
        if (credential.Link is not { } link || await store.FindLinkOwnerAsync(link).ConfigureAwait(false) is not long owner)
        {
            return Answer.Json(new UserPlayer { success = false });
        }

        return Answer.Json(ToWire(await store.GetPlayerAsync(owner).ConfigureAwait(false), success: true));
    });

    /// <summary>
    /// POST /player: a new account's first progress, accepted once and only with a new player's values.
    /// <c>wave</c> is the last wave cleared (0 for a new player) and is stored as it comes.
    /// </summary>
    private Task<Answer> UpdatePlayerAsync(ServerRequest request) => SignedInAsync<UserPlayer>(request, async (account, upload) =>
    {
        var stored = await store.GetPlayerAsync(account).ConfigureAwait(false);
        if (stored is not null || !IsNewPlayer(upload))
        {
            return Answer.Json(ToWire(stored, success: false));
        }

        var player = FromWire(upload);
        var created = await store.CreatePlayerAsync(account, player).ConfigureAwait(false);
        // Two first uploads racing: the one that lost answers like any later upload.
        return Answer.Json(ToWire(created ? player : await store.GetPlayerAsync(account).ConfigureAwait(false), success: created));
    });

    /// <summary>POST /player/portrait: 0, or a hero the account owns.</summary>
    private Task<Answer> UpdatePortraitAsync(ServerRequest request) => SignedInAsync<UserPortraitAction>(request, async (account, body) =>
    {
        var player = await store.GetPlayerAsync(account).ConfigureAwait(false);
        var allowed = player is not null && (body.portrait == 0 || (await store.GetItemsAsync(account).ConfigureAwait(false))
            .Any(i => i.item_type == ItemType.SPECIAL && i.item_id == body.portrait && i.item_qty > 0));
        if (!allowed || !await store.SetPortraitAsync(account, body.portrait).ConfigureAwait(false))
        {
            return Answer.Json(ToWire(player, success: false));
        }

        return Answer.Json(ToWire(player! with { Portrait = body.portrait }, success: true));
    });

    /// <summary>The values a new player starts with: level 1, nothing cleared, the configured balances.</summary>
    private bool IsNewPlayer(UserPlayer p) =>
        p is { level: 1, exp: 0, tuts: 0, bullet: 0, wave: 0, level1: 0, level2: 0, level3: 0, level4: 0, level5: 0, portrait: 0 }
        && p.gold == (ulong)options.NewPlayerGold && p.gem == (ulong)options.NewPlayerGem && p.parts == (ulong)options.NewPlayerParts;

    private static PlayerRecord FromWire(UserPlayer p) =>
        new(p.portrait, p.level, checked((long)p.exp), p.tuts, checked((long)p.gold), checked((long)p.gem), checked((long)p.parts), checked((long)p.bullet), p.wave, p.level1, p.level2, p.level3, p.level4, p.level5);

    private static UserPlayer ToWire(PlayerRecord? p, bool success) => p is null
        ? new UserPlayer { success = success, signed = false }
        : new UserPlayer
        {
            success = success,
            signed = true,
            portrait = p.Portrait,
            level = p.Level,
            exp = (ulong)Math.Max(0, p.Exp),
            tuts = p.Tuts,
            gold = (ulong)Math.Max(0, p.Gold),
            gem = (ulong)Math.Max(0, p.Gem),
            parts = (ulong)Math.Max(0, p.Parts),
            bullet = (ulong)Math.Max(0, p.Bullet),
            wave = p.Wave,
            level1 = p.Level1,
            level2 = p.Level2,
            level3 = p.Level3,
            level4 = p.Level4,
            level5 = p.Level5,
        };
}
