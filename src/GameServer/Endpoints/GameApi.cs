/*
 * Maps the HTTP routes to their handlers and holds the sign-in step those handlers share. A
 * request passes through the pipeline's wrapper, then SignedInAsync resolves its account, and only
 * then is a body read, so a bad session is answered before a bad body. The sessions, bots and item
 * rules are built once per instance and serve all its requests.
 */
using Engine.Services;
using GameServer.Accounts;
using GameServer.Confirmations;
using GameServer.Http;
using GameServer.Live;
using GameServer.Storage;

namespace GameServer.Endpoints;

/// <summary>The game server's endpoints; each answers 200 with a JSON record for every request it understands.</summary>
internal sealed partial class GameApi(IGameStore store, CredentialCheck credentials, ServerOptions options, ServerTables tables, DevTokenSigner? signer,
    LiveClock clock, OperatorData operators, Func<Uri> baseAddress)
{
    private readonly Sessions sessions = new(store);
    private readonly BotPlayers bots = new(options.Live.Bots);
    /// <summary>
    /// Both event checks are passed as functions, so they follow the clock while the server runs.
    /// The sale rate is null whenever the hero sale event is closed.
    /// </summary>
    private readonly ItemRules rules = new(options.Confirm, tables, () => operators.IsEventOpen(HeroSaleEvent, clock.UtcNow) ? options.Confirm.HeroSaleRate : null,
        type => operators.IsEventOpen(type, clock.UtcNow));

    public void Map(IEndpointRouteBuilder app, RequestPipeline pipe)
    {
        app.MapPost("/auth", pipe.Wrap(AuthAsync));
        app.MapGet("/regist/user", pipe.Wrap(GetRegistInfoAsync));
        app.MapPost("/regist", pipe.Wrap(RegistAsync));
        app.MapGet("/player", pipe.Wrap(GetPlayerAsync));
        app.MapPost("/player", pipe.Wrap(UpdatePlayerAsync));
        app.MapPost("/player/portrait", pipe.Wrap(UpdatePortraitAsync));
        // Read once at mapping: with the option off the route does not exist, and changing it
        // later has no effect.
        if (options.AllowPlayerLookup)
        {
            app.MapGet("/player/user", pipe.Wrap(GetPlayerInfoAsync));
        }

        app.MapGet("/inven", pipe.Wrap(GetInvenAsync));
        app.MapPost("/inven", pipe.Wrap(UpdateInvenAsync));
        app.MapPost("/item", pipe.Wrap(UpdateItemAsync));
        app.MapGet("/grants", pipe.Wrap(GetOpenGrantsAsync));
        MapLive(app, pipe);
    }

    /// <summary>Runs a handler for the bearer's account, or answers the bearer's 401.</summary>
    private async Task<Answer> SignedInAsync(ServerRequest request, Func<long, Task<Answer>> handle)
    {
        var (account, refusal) = await sessions.RequireAsync(request).ConfigureAwait(false);
        // A refusal ends the request here, so a handler runs only with a resolved account.
        return refusal ?? await handle(account).ConfigureAwait(false);
    }

    /// <summary>As <see cref="SignedInAsync(ServerRequest, Func{long, Task{Answer}})"/>, with the body's record (a 400 when it is not one).</summary>
    private Task<Answer> SignedInAsync<T>(ServerRequest request, Func<long, T, Task<Answer>> handle) where T : class =>
        SignedInAsync(request, account => WireBody.TryRead<T>(request, out var body, out var bad) ? handle(account, body) : Task.FromResult(bad));
}
